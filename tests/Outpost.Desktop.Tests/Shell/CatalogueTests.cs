/*
 * Runs the --actions flag in process and compares its printed catalogue with ActionRegistry, so a
 * registered action missing from the list fails the test.
 */
using Outpost.Host.Machines;

namespace Outpost.Desktop.Tests.Shell;

public class CatalogueTests
{
    [Fact]
    public void Actions_lists_every_registered_action_by_family_with_parameters_in_declared_order()
    {
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["--actions"], output, new StringWriter()));

        var text = output.ToString();
        Assert.StartsWith($"{ActionRegistry.Names().Count} actions", text);
        foreach (var name in ActionRegistry.Names()) Assert.Contains($"  {name}", text);
        // Cutting the text at this action keeps parameters of actions printed earlier from
        // satisfying the checks below.
        var ray = text[text.IndexOf("  RaycastIgnoreTriggers", StringComparison.Ordinal)..];
        Assert.True(ray.IndexOf("fromGameObject : TargetParam = owner", StringComparison.Ordinal) < ray.IndexOf("distance : FloatParam = 100", StringComparison.Ordinal));
        // An enum parameter shows its default by number and name, followed by its possible values.
        Assert.Contains("space : Space = 1 (self)  {0 world, 1 self}", ray);
        Assert.Contains("components", text);
    }
}
