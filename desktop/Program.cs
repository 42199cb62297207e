using Responder.Desktop;

// The C heap is set before anything native loads (see NativeHeap).
NativeHeap.Tune();
// Signals are caught from the first moment, so one sent during the boot still ends in a save. The
// benchmark is no game run: Ctrl+C stops it at once.
if (args.Length == 0 || args[0] != "bench") QuitSignals.Listen();
return App.Run(args);
