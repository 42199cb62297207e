using System.Diagnostics;
using Raylib_cs;

namespace Responder.Desktop.Bench;

/// <summary>
/// The main menu left open with no input, the window set as the game sets its own (vsync asked
/// for, the frame cap it takes without a stored choice: the display's rate, else 60), each frame the menu's logic step and its drawing: what a player's
/// machine spends on a game that only waits. CPU time of every thread of the process (the
/// software renderer's too) over wall time, in cores.
/// </summary>
public static class IdleCase
{
    public static BenchResult Run(BenchOptions o)
    {
        Raylib.SetWindowSize(o.Width, o.Height);
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
        try
        {
            using var game = BenchGame.InMenu();
            var rt = game.Runtime;
            using var renderer = RenderCase.NewRenderer(rt);
            int cap = WindowHost.DisplayRate(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
            var clock = new Responder.Engine.StopwatchClock();
            var pacer = new FramePacer(clock);
            var idle = new IdlePacing();
            int slow = 0;
            double last = clock.Now;
            void Frame()
            {
                // the game's clock moves by the time the frame really took, as the window's does,
                // so the menu's sweep and tweens go at their speed at the idle rate too
                double now = clock.Now;
                game.Host.Clock.Step = Math.Clamp(now - last, 0.001, 0.1);
                last = now;
                game.Host.Step();
                Raylib.BeginDrawing();
                renderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
                int paced = idle.Cap(cap, rt.Input, rt.RenderSettings.idleFrameRate, clock.Now);
                if (paced != cap) slow++;
                pacer.Wait(paced);
            }
            // the first second pays for compiling and uploading, not for waiting
            var settle = BenchTimer.StartNew();
            while (settle.Elapsed.TotalSeconds < 1.0) Frame();

            var cpu0 = Machine.ProcessCpu();
            var wall = BenchTimer.StartNew();
            int frames = 0;
            slow = 0;
            while (wall.Elapsed.TotalSeconds < o.IdleSeconds) { Frame(); frames++; }
            double seconds = wall.Elapsed.TotalSeconds;
            double cores = (Machine.ProcessCpu() - cpu0).TotalSeconds / seconds;
            return new BenchResult("idle")
                .Add("scene", BenchGame.MainMenu)
                .Add("seconds", seconds)
                .Add("frames", frames)
                .Add("fps", frames / seconds)
                .Add("frame_cap", cap)
                // frames paced at the menu's idle rate (no input for a while), out of frames
                .Add("idle_rate_frames", slow)
                .Add("cpu_cores", cores)
                .Add("load_average", Machine.LoadAverage())
                .Add("cpus", Environment.ProcessorCount);
        }
        finally { Raylib.ClearWindowState(ConfigFlags.VSyncHint); }
    }
}
