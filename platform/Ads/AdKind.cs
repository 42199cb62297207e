using Responder.Engine;

namespace Responder.Platform;

/// <summary>The kinds of ad the simulated networks serve; their log names are lower case.</summary>
public enum AdKind { Interstitial, Rewarded, Banner, BigBanner }

/// <summary>Where a banner sits on the screen.</summary>
public enum ScreenCorner { TopCenter, TopLeft, TopRight, BottomCenter, BottomLeft, BottomRight }

internal static class AdKindNames
{
    public static string LogName(this AdKind k) => k switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        AdKind.Banner => "banner",
        _ => "bigbanner",
    };
}
