using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// A scene binding: calls an operation once each time a panel's frame has finished popping in
/// (its scale has stayed at the open scale for two frames since the panel was last activated or
/// the frame last stood below that scale; a bouncing pop touches the open scale for a single
/// frame only before it settles).
/// </summary>
public sealed class FrameOpenedCall : Component
{
    public Transform? frame;
    public float openScale = 0.8f;
    public System.Action? call;
    private bool _done;
    private int _framesOpen;

    public override void OnEnable()
    {
        _done = false;
        _framesOpen = 0;
    }

    public override void Update()
    {
        if (frame == null) return;
        if (frame.localScale.X < openScale - 1e-4f)
        {
            // Popping in again (the panel is shown once more while open): call again when it is in.
            _done = false;
            _framesOpen = 0;
            return;
        }
        if (_done) return;
        _framesOpen++;
        if (_framesOpen < 2) return;
        _done = true;
        call?.Invoke();
    }
}
