using System.Diagnostics;

namespace Outpost.Bench.Physics;

/// <summary>
/// A check beside the benchmarks for a busy machine: steps the host and the bare Jitter2 world of a step benchmark
/// alternately, one step each, and times each side, so that both share every moment of load that other processes
/// put on the machine. Prints the ratio of five rounds of 20,000 steps after 20,000 warm-up steps, and for the
/// balls whether both worlds still hold their bodies at the very same positions. Run with
/// <c>--lockstep step|statics|resting</c>.
/// </summary>
public static class StepLockstep
{
    private const int Steps = 20_000;

    public static void Run(string which)
    {
        Action host, raw;
        Func<float>? drift = null;
        switch (which)
        {
            case "resting":
                var resting = new PhysicsRestingStepBenchmarks();
                resting.Setup();
                (host, raw) = (resting.HostStep, resting.RawJitter2Step);
                break;
            case "step" or "statics":
                var step = new PhysicsStepBenchmarks { StaticBoxes = which == "statics" ? 10_000 : 0 };
                step.Setup();
                (host, raw) = (step.HostStep, step.RawJitter2Step);
                drift = step.LargestDrift;
                break;
            default:
                Console.Error.WriteLine($"--lockstep takes step, statics or resting, not \"{which}\"");
                return;
        }
        for (var i = 0; i < Steps; i++)
        {
            host();
            raw();
        }
        var ratios = new double[5];
        for (var round = 0; round < ratios.Length; round++)
        {
            long hostTicks = 0, rawTicks = 0;
            for (var i = 0; i < Steps; i++)
            {
                var a = Stopwatch.GetTimestamp();
                host();
                var b = Stopwatch.GetTimestamp();
                raw();
                var c = Stopwatch.GetTimestamp();
                hostTicks += b - a;
                rawTicks += c - b;
            }
            ratios[round] = (double)hostTicks / rawTicks;
            Console.WriteLine($"round {round + 1}: host {Micro(hostTicks):F2} µs, bare {Micro(rawTicks):F2} µs, ratio {ratios[round]:F3}");
        }
        Array.Sort(ratios);
        Console.WriteLine($"{which}: median ratio {ratios[2]:F3} (from {ratios[0]:F3} to {ratios[^1]:F3})");
        if (drift != null)
        {
            var d = drift();
            Console.WriteLine(d == 0 ? "host and bare bodies at the very same positions" : $"host and bare bodies drifted apart by up to {d} m: the ratio compares different motions");
        }

        static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Steps;
    }
}
