using System.Diagnostics.CodeAnalysis;

namespace Responder.Engine;

/// <summary>Something that can be destroyed and then stops being live.</summary>
public interface ILiveObject
{
    bool IsDestroyed { get; }
}

/// <summary>The one liveness test of the game: not null and not destroyed.</summary>
public static class Live
{
    public static bool Is([NotNullWhen(true)] object? o) => o switch
    {
        null => false,
        ILiveObject l => !l.IsDestroyed,
        _ => true,
    };
}
