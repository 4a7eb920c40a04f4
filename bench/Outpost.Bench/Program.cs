/*
 * Exactly two arguments, the first --lockstep, run StepLockstep; others go to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args is ["--lockstep", var which])
{
    Outpost.Bench.Physics.StepLockstep.Run(which);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
