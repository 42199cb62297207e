using System.Numerics;

namespace Responder.Engine;

/// <summary>How a <see cref="ParticleSystem.MinMaxCurve"/> picks its value.</summary>
public enum ParticleSystemCurveMode { Constant, TwoConstants }

/// <summary>How a <see cref="ParticleSystem.MinMaxGradient"/> picks its colour.</summary>
public enum ParticleSystemGradientMode { Color, TwoColors }

/// <summary>Space the particles live in: the emitter's own (they follow it) or the world (they stay behind).</summary>
public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>Volume new particles are born in.</summary>
public enum ParticleSystemShapeType { Cone, Sphere, Box }

/// <summary>How the host draws the particles.</summary>
public enum ParticleSystemRenderMode { Billboard }

/// <summary>Blend of the drawn particles: additive for flames and sparks, alpha for smoke and water.</summary>
public enum ParticleBlendMode { Additive, Alpha }

/// <summary>What <see cref="ParticleSystem.Stop"/> does to the particles already alive.</summary>
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

public sealed partial class ParticleSystem
{
    /// <summary>A number that is either a constant or picked at random between two constants.</summary>
    public struct MinMaxCurve
    {
        public ParticleSystemCurveMode mode;
        public float constantMin;
        /// <summary>The upper constant; in <see cref="ParticleSystemCurveMode.Constant"/> mode the value itself.</summary>
        public float constantMax;

        public MinMaxCurve(float constant)
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = constant;
        }

        public MinMaxCurve(float min, float max)
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
        }

        /// <summary>The constant value; setting it makes the curve constant.</summary>
        public float constant
        {
            readonly get => constantMax;
            set { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = value; }
        }

        /// <summary>The value for a random number 0..1 (ignored by a constant).</summary>
        public readonly float Evaluate(float random01) =>
            mode == ParticleSystemCurveMode.Constant ? constantMax : constantMin + (constantMax - constantMin) * random01;

        /// <summary>Largest value the curve can produce.</summary>
        public readonly float Max => mode == ParticleSystemCurveMode.Constant ? constantMax : MathF.Max(constantMin, constantMax);

        public static implicit operator MinMaxCurve(float constant) => new(constant);
        public override readonly string ToString() => mode == ParticleSystemCurveMode.Constant ? $"{constantMax}" : $"{constantMin}..{constantMax}";
    }

    /// <summary>A colour that is either fixed or picked at random between two colours.</summary>
    public struct MinMaxGradient
    {
        public ParticleSystemGradientMode mode;
        public Color colorMin;
        public Color colorMax;

        public MinMaxGradient(Color color)
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = colorMax = color;
        }

        public MinMaxGradient(Color min, Color max)
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
        }

        /// <summary>The fixed colour (the upper colour of a pair); setting it makes the gradient fixed.</summary>
        public Color color
        {
            readonly get => colorMax;
            set { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = value; }
        }

        public readonly Color Evaluate(float random01) =>
            mode == ParticleSystemGradientMode.Color ? colorMax : Color.Lerp(colorMin, colorMax, random01);

        public static implicit operator MinMaxGradient(Color color) => new(color);
        public static implicit operator Color(MinMaxGradient g) => g.colorMax;
    }

    /// <summary>A number of particles emitted at once at a time of the cycle, optionally repeated.</summary>
    public struct Burst
    {
        public float time;
        public int count;
        /// <summary>How many times it fires per cycle (0 = every <see cref="repeatInterval"/> for the whole cycle).</summary>
        public int cycleCount;
        public float repeatInterval;

        public Burst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
        {
            this.time = time;
            this.count = count;
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
        }
    }

    /// <summary>Main settings: cycle, what particles are born with, gravity, budget and space.</summary>
    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle.</summary>
        public float duration = 5f;
        public bool looping = true;
        /// <summary>Seconds a particle lives.</summary>
        public MinMaxCurve startLifetime = 5f;
        /// <summary>Metres per second along the shape's emission direction.</summary>
        public MinMaxCurve startSpeed = 5f;
        /// <summary>Diameter in metres of the drawn billboard.</summary>
        public MinMaxCurve startSize = 1f;
        /// <summary>Roll of the billboard at birth, in radians.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>Multiple of the world gravity (9.81 m/s² down); negative rises, as smoke does.</summary>
        public float gravityModifier;
        /// <summary>Upper bound of live particles; the storage is sized to it.</summary>
        public int maxParticles = 1000;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;
        /// <summary>Multiplies the game time the system advances by.</summary>
        public float simulationSpeed = 1f;
        /// <summary>Starts playing when the object becomes active.</summary>
        public bool playOnAwake = true;

        internal MainModule Copy() => (MainModule)MemberwiseClone();
    }

    /// <summary>Continuous emission and bursts.</summary>
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second while emitting.</summary>
        public MinMaxCurve rateOverTime = 10f;
        internal Burst[] _bursts = Array.Empty<Burst>();

        public int burstCount => _bursts.Length;
        public void SetBursts(params Burst[] bursts) => _bursts = bursts == null ? Array.Empty<Burst>() : (Burst[])bursts.Clone();
        public Burst GetBurst(int index) => _bursts[index];

        internal EmissionModule Copy()
        {
            var c = (EmissionModule)MemberwiseClone();
            c._bursts = (Burst[])_bursts.Clone();
            return c;
        }
    }

    /// <summary>
    /// Where particles are born and which way they go, in the emitter's local axes: a cone opens
    /// around the local forward (+Z), a sphere sends them outwards, a box sends them forward.
    /// </summary>
    public sealed class ShapeModule
    {
        /// <summary>When off, particles start at the emitter and go forward.</summary>
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of the cone, in degrees.</summary>
        public float angle = 25f;
        /// <summary>Radius of the cone's base disc or of the sphere.</summary>
        public float radius = 1f;
        /// <summary>Size of the box.</summary>
        public Vector3 scale = Vector3.One;
        /// <summary>Offset of the shape from the emitter, in local space.</summary>
        public Vector3 position;

        /// <summary>Alias of <see cref="scale"/> for box shapes.</summary>
        public Vector3 boxSize { get => scale; set => scale = value; }

        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
    }

    /// <summary>Tints particles from a start to an end colour (alpha included) over their life.</summary>
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public Color startColor = Color.white;
        public Color endColor = Color.white.WithAlpha(0f);

        internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>Scales particles from <see cref="startMultiplier"/> to <see cref="endMultiplier"/> over their life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public float startMultiplier = 1f;
        public float endMultiplier = 1f;

        internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>
    /// Particles hitting colliders. A hit costs <see cref="lifetimeLoss"/> of the particle's life
    /// (1 kills it); a survivor is pushed out and bounces by <see cref="bounce"/>.
    /// </summary>
    public sealed class CollisionModule
    {
        public bool enabled;
        /// <summary>Reports hits through OnParticleCollision (on by default: the game reacts to hits).</summary>
        public bool sendCollisionMessages = true;
        /// <summary>Whether trigger colliders are hit too.</summary>
        public bool collidesWithTriggers = true;
        /// <summary>Fraction of its lifetime a particle loses per hit.</summary>
        public float lifetimeLoss = 1f;
        /// <summary>Fraction of the speed into the surface kept on the way out.</summary>
        public float bounce;
        /// <summary>Keeps the last hits' points for <see cref="ParticleSystem.TakeHits"/> (splashes where a jet lands).</summary>
        public bool recordHits;
        /// <summary>
        /// When set with <see cref="recordHits"/>, a particle that sinks below this height (the ground,
        /// which has no collider) is recorded there once as a hit; it flies on as before and is
        /// reported to no object, so what it can still reach does not change.
        /// </summary>
        public float? groundHeight;

        internal CollisionModule Copy() => (CollisionModule)MemberwiseClone();
    }
}
