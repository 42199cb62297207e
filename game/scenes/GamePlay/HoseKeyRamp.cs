#nullable enable
using Responder.Engine;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// While its hose is in use the keys move the aiming stick as a thumb would (the input's key ramp
/// at <see cref="KeyRamp.HoseAim"/> on both axes: a tap nudges the jet, holding swings it to full in
/// 0.4 s, a released key lets the stick spring back); when the hose is left the driving ramps
/// come back as they were.
/// </summary>
public sealed class HoseKeyRamp : Component
{
    public HoseController? hose;
    private bool _applied;
    private KeyRamp? _horizontal, _vertical;

    public override void Update() => Follow();
    // a hose left by a button during the UI step is let go in the same frame
    public override void LateUpdate() => Follow();

    private void Follow()
    {
        bool on = hose != null && hose.isActiveAndEnabled;
        if (on == _applied) return;
        var input = Runtime.Current.Input;
        if (on)
        {
            _horizontal = input.GetKeyRamp("Horizontal");
            _vertical = input.GetKeyRamp("Vertical");
            input.SetKeyRamp("Horizontal", KeyRamp.HoseAim);
            input.SetKeyRamp("Vertical", KeyRamp.HoseAim);
        }
        else
        {
            input.SetKeyRamp("Horizontal", _horizontal);
            input.SetKeyRamp("Vertical", _vertical);
        }
        _applied = on;
    }

    public override void OnDestroy()
    {
        // a level left in hose mode must not hand the next one a slow steering ramp
        if (!_applied) return;
        var input = Runtime.Current?.Input;
        input?.SetKeyRamp("Horizontal", _horizontal);
        input?.SetKeyRamp("Vertical", _vertical);
        _applied = false;
    }
}
