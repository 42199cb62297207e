using System.Diagnostics;

namespace Responder.Tests;

/// <summary>
/// Real time for tests that wait on something outside the engine's clock (a child game process, a
/// download on its own thread): the one place the tests read the wall clock or sleep.
/// </summary>
public sealed class WallTime
{
#pragma warning disable RS0030 // waiting on another process or thread is real time by nature
    private readonly long _start = Stopwatch.GetTimestamp();

    public static WallTime StartNew() => new();
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(_start);

    public static void Sleep(int milliseconds) => Thread.Sleep(milliseconds);
#pragma warning restore RS0030
}
