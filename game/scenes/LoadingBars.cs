using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>The progress bars of the boot and loading screens: one look for all of them.</summary>
public static class LoadingBars
{
    /// <summary>The empty part of a bar. Opaque, so art behind it never shows through.</summary>
    public static readonly Color TrackColor = Color.Hex("#1a1216");
    private static readonly Color TrackEdge = new(1f, 1f, 1f, 0.7f);
    private static readonly Color LabelOutline = Color.Hex("#3a1208");

    /// <summary>A rounded track named <paramref name="trackName"/> at <paramref name="pos"/>.</summary>
    public static Image Track(UIParent parent, string trackName, Vector2 pos, Vector2 size)
    {
        var track = UI.Panel(parent, trackName, Anchor.Center, pos, size, TrackColor, size.Y * 0.5f).Outlined(TrackEdge, 2f);
        track.raycastTarget = false;
        return track;
    }

    /// <summary>The filled bar inside <paramref name="track"/> (fill 0), amber to ember.</summary>
    public static Image Fill(Image track, string barName)
    {
        var size = track.rectTransform!.sizeDelta;
        var bar = UI.Bar(track, barName, Anchor.Center, Vector2.Zero, new Vector2(size.X - 8, size.Y - 8), SceneKit.Amber).Gradient(SceneKit.Ember);
        bar.cornerRadius = (size.Y - 8) * 0.5f;
        bar.raycastTarget = false;
        return bar;
    }

    /// <summary>
    /// A percentage label centred on <paramref name="bar"/>: the number (named <paramref name="numberName"/>,
    /// initial <paramref name="initial"/>) and a separate "%" beside it, both children of the bar.
    /// </summary>
    public static Text PercentNumber(Image bar, string numberName, string initial)
    {
        var number = Label(bar, numberName, initial, new Vector2(-34, 0), new Vector2(90, 40), TextAnchor.MiddleRight);
        Label(bar, "PercentSign", "%", new Vector2(25, 0), new Vector2(30, 40), TextAnchor.MiddleLeft);
        return number;
    }

    /// <summary>One label centred on <paramref name="bar"/> that shows the bar's own fill, "0%" … "100%".</summary>
    public static Text SelfPercent(Image bar, string name)
    {
        var label = Label(bar, name, "0%", Vector2.Zero, new Vector2(120, 40), TextAnchor.MiddleCenter);
        var mirror = bar.gameObject.AddComponent<FillPercentLabel>();
        mirror.source = bar;
        mirror.label = label;
        return label;
    }

    private static Text Label(Image bar, string name, string text, Vector2 pos, Vector2 size, TextAnchor align)
    {
        var label = UI.Text(bar, name, text, 24, SceneKit.TitleWhite, Anchor.Center, pos, size, align, FontStyle.Bold).Outlined(LabelOutline, 2.5f);
        label.wrap = false;
        return label;
    }
}
