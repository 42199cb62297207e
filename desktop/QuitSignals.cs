using System.Runtime.InteropServices;
using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the run the way the game's own quit does: quit callbacks run
/// and the store is saved, instead of the process dying mid-frame.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(Runtime rt)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (rt.QuitRequested) return; // a second Ctrl+C ends the process at once
                    ctx.Cancel = true;
                    rt.Quit();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
