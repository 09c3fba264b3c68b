using System.Diagnostics;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// The frame loop without a window: no drawing, no sound and no MonoGame objects, so it runs on machines without a
/// display. Fixed-step runs go as fast as they can; others are paced to 60 frames a second of real time.
/// </summary>
internal static class HeadlessHost
{
    public static void Run(GameSession session)
    {
        var driver = session.Driver;
        var perf = session.Perf;
        bool fixedStep = session.Options.FixedStep;
        double step = 1.0 / 60.0;
        var clock = Stopwatch.StartNew();
        double last = 0, next = step;

        while (!session.StopRequested && !driver.Finished)
        {
            float dt = GameSession.FixedDelta;
            if (!fixedStep)
            {
                double now = clock.Elapsed.TotalSeconds;
                dt = last == 0 ? (float)step : (float)(now - last);
                last = now;
            }
            perf?.BeginFrame();
            if (!driver.Step(dt)) break;
            perf?.EndFrame();

            if (fixedStep) continue;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // fell far behind: don't race to catch up
            next += step;
        }
    }
}
