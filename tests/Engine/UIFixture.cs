using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>A headless engine with one canvas, and pointer helpers that go through the real input path.</summary>
public sealed class UIFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; }
    public InputState Input => Host.Runtime.Input;
    public UISystem UISys => Host.Runtime.UI;

    public UIFixture(int sortingOrder = 0)
    {
        Canvas = UI.Canvas("Canvas", sortingOrder);
        Host.Step();
    }

    public void Press(Vector2 p) { Input.SetPointer(p, true); Host.Step(); }
    public void Drag(Vector2 p) { Input.SetPointer(p, true); Host.Step(); }
    public void Release(Vector2 p) { Input.SetPointer(p, false); Host.Step(); }
    public void Tap(Vector2 p) { Press(p); Release(p); }

    /// <summary>Screen centre of a widget as laid out now.</summary>
    public static Vector2 Centre(Component c) => c.GetComponent<RectTransform>().GetScreenRect().center;

    public void KeyTap(KeyCode k, string? typed = null)
    {
        Input.SetKey(k, true);
        if (typed != null) Input.TypeText(typed);
        Host.Step();
        Input.SetKey(k, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
