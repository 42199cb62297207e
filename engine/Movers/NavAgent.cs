using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A navigation agent: plans a path to <see cref="destination"/> around the solids that never
/// move (a grid search over the ground, smoothed by line of sight), then walks it at the fixed
/// physics rate, facing where it goes. Moving solids and vehicles push it aside on the way.
/// </summary>
public sealed class NavAgent : Component, IMoverBody
{
    /// <summary>Top walking speed, m/s.</summary>
    public float speed = 3.5f;
    /// <summary>Degrees per second it turns toward its motion.</summary>
    public float angularSpeed = 360f;
    public float acceleration = 8f;
    /// <summary>Arrival counts at this distance from the destination.</summary>
    public float stoppingDistance;
    public float radius = 0.4f;
    public float height = 1.8f;
    /// <summary>Slows down ahead of the destination instead of overshooting.</summary>
    public bool autoBraking = true;
    /// <summary>Holds the agent still on its path.</summary>
    public bool isStopped;

    /// <summary>Where the agent is going (the last asked point).</summary>
    public Vector3 destination { get; private set; }
    /// <summary>Whether the agent is following a path (false once it arrives or when no path exists).</summary>
    public bool hasPath { get; private set; }
    /// <summary>False when the last request found no way to the destination.</summary>
    public bool pathFound { get; private set; } = true;
    public Vector3 velocity { get; private set; }
    /// <summary>Distance along the path still to walk (0 when there is none).</summary>
    public float remainingDistance { get; private set; }
    /// <summary>The corners of the current path, from the next one to the destination.</summary>
    public IReadOnlyList<Vector3> corners => _corners;

    private List<Vector3> _corners = new();
    private int _next;
    private float _cell = 0.5f;
    private float _yaw;
    private int _writtenVersion = int.MinValue;

    public override void Awake() => gameObject._runtime.Physics.MarkMobile(gameObject);

    public override void OnDisable() => velocity = Vector3.Zero;

    internal override void ResetEngineStateForCopy()
    {
        _corners = new List<Vector3>();
        _next = 0;
        hasPath = false;
        pathFound = true;
        velocity = Vector3.Zero;
        remainingDistance = 0f;
        _writtenVersion = int.MinValue;
    }

    /// <summary>
    /// Asks the agent to go to <paramref name="target"/>. A destination that moved less than a grid
    /// cell keeps the current path and only shifts its end. Returns whether a path exists.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (hasPath && _corners.Count > 0 && Vector3.DistanceSquared(MathX.Flat(target), MathX.Flat(destination)) <= _cell * _cell)
        {
            destination = target;
            _corners[^1] = new Vector3(target.X, _corners[^1].Y, target.Z);
            UpdateRemaining(transform.position);
            return true;
        }
        destination = target;
        return Replan();
    }

    /// <summary>Drops the path; the agent stops.</summary>
    public void ResetPath()
    {
        hasPath = false;
        _corners.Clear();
        _next = 0;
        remainingDistance = 0f;
    }

    /// <summary>Moves the agent at once (keeps its destination and re-plans if it had a path).</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        velocity = Vector3.Zero;
        if (hasPath) Replan();
    }

    private bool Replan()
    {
        var pos = transform.position;
        var grid = gameObject._runtime.Physics.NavFor(radius, pos.Y, pos, destination);
        _cell = grid.Cell;
        _next = 0;
        pathFound = grid.FindPath(pos, destination, _corners);
        hasPath = pathFound && _corners.Count > 0;
        if (!hasPath) { _corners.Clear(); remainingDistance = 0f; return false; }
        UpdateRemaining(pos);
        if (remainingDistance <= MathF.Max(stoppingDistance, 0.01f)) Arrive();
        return true;
    }

    private void UpdateRemaining(Vector3 pos)
    {
        float d = 0f;
        var from = MathX.Flat(pos);
        for (int i = _next; i < _corners.Count; i++)
        {
            var c = MathX.Flat(_corners[i]);
            d += Vector3.Distance(from, c);
            from = c;
        }
        remainingDistance = d;
    }

    private void Arrive()
    {
        hasPath = false;
        _corners.Clear();
        _next = 0;
        velocity = Vector3.Zero;
    }

    public override void FixedUpdate()
    {
        var rt = gameObject._runtime;
        float dt = rt.Time.fixedDeltaTime;
        if (transform.Version != _writtenVersion)
        {
            var f = transform.forward;
            _yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
        var pos = transform.position;
        var start = pos;

        Vector3 desired = Vector3.Zero;
        if (hasPath && !isStopped)
        {
            // Skip corners already reached.
            while (_next < _corners.Count - 1 && Vector3.DistanceSquared(MathX.Flat(_corners[_next]), MathX.Flat(pos)) < 0.04f) _next++;
            UpdateRemaining(pos);
            if (remainingDistance <= MathF.Max(stoppingDistance, 0.05f))
            {
                remainingDistance = Vector3.Distance(MathX.Flat(pos), MathX.Flat(destination));
                Arrive();
            }
            else
            {
                var to = MathX.Flat(_corners[_next] - pos);
                float len = to.Length();
                float top = speed;
                if (autoBraking) top = MathF.Min(top, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remainingDistance - stoppingDistance)) + 0.2f);
                desired = len > 1e-5f ? to / len * top : Vector3.Zero;
            }
        }

        var vel = MathX.MoveTowards(velocity, desired, acceleration * dt);
        var step = vel * dt;
        if (hasPath && _next == _corners.Count - 1)
        {
            // Do not step past the final point.
            float left = Vector3.Distance(MathX.Flat(pos), MathX.Flat(_corners[_next]));
            if (step.Length() > left) step = step.Length() > 1e-6f ? step / step.Length() * left : Vector3.Zero;
        }
        int n = Math.Max(1, (int)MathF.Ceiling(step.Length() / MathF.Max(0.02f, radius * 0.5f)));
        for (int k = 0; k < n; k++)
        {
            pos += step / n;
            rt.Physics.ResolveCircle(ref pos, radius, gameObject, height);
        }
        var moved = MathX.Flat(pos - start);
        velocity = moved / dt;

        float startYaw = _yaw;
        if (moved.LengthSquared() > 1e-8f)
        {
            float target = MathF.Atan2(moved.X, moved.Z) * MathX.Rad2Deg;
            float maxTurn = angularSpeed * dt;
            _yaw = MathX.WrapAngle(_yaw + Math.Clamp(MathX.DeltaAngle(_yaw, target), -maxTurn, maxTurn));
        }
        if (pos != start || _yaw != startYaw)
            transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathX.Deg2Rad));
        _writtenVersion = transform.Version;
    }
}
