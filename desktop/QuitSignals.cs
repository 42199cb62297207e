using System.Runtime.InteropServices;
using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and SIGHUP (the terminal closed) end the run the way the game's own quit
/// does: quit callbacks run and the store is saved, instead of the process dying mid-frame. The
/// handlers are installed once, as the executable starts (<see cref="Listen"/>); a signal that comes
/// before the game's runtime exists is held and asks that runtime to quit as soon as it is attached,
/// so no moment of the boot is left where a signal kills the process without a save.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly object Gate = new();
    private static readonly List<PosixSignalRegistration> Registrations = new();
    private static QuitSignals? _attached;
    private static bool _pending;

    private readonly List<PosixSignalRegistration> _own = new();

    /// <summary>
    /// Installs the handlers for the rest of the process (once; later calls do nothing). Only the
    /// executable's entry does this: a process that merely hosts a run (a test) keeps its own Ctrl+C
    /// between runs.
    /// </summary>
    public static void Listen()
    {
        lock (Gate)
        {
            if (Registrations.Count == 0) Register(Registrations);
        }
    }

    private static void Register(List<PosixSignalRegistration> into)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { into.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    private static void OnSignal(PosixSignalContext ctx)
    {
        QuitSignals? to;
        lock (Gate)
        {
            to = _attached;
            if (to == null)
            {
                if (_pending) return; // a second signal before the game is up ends the process at once
                _pending = true;
                ctx.Cancel = true;
                return;
            }
        }
        if (to._rt.QuitRequested) return; // a second Ctrl+C ends the process at once
        ctx.Cancel = true;
        to.Received = true;
        to._rt.Quit();
    }

    private readonly Runtime _rt;

    /// <summary>A signal asked this run to quit: it was stopped from outside, not by the game or a script.</summary>
    public bool Received { get; private set; }

    /// <summary>Routes the signals to <paramref name="rt"/> until disposed; one that came earlier quits it now.</summary>
    public QuitSignals(Runtime rt)
    {
        _rt = rt;
        bool quit;
        lock (Gate)
        {
            if (Registrations.Count == 0) Register(_own);
            _attached = this;
            quit = _pending;
            _pending = false;
        }
        if (quit) { Received = true; rt.Quit(); }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (_attached == this) _attached = null;
            foreach (var r in _own) r.Dispose();
            _own.Clear();
        }
    }
}
