/*
 * Checks how command-line arguments become ShellOptions and what the user sees when they are
 * wrong. Valid input goes straight to CommandLine.Parse; usage errors, help and shell completion
 * go through Program.Run with string writers, so exit code, output and error text can be checked
 * without starting a process.
 */
using Outpost.Host.Platform;

namespace Outpost.Desktop.Tests.Shell;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // Mixes both ways of giving a value, after a space and after an equals sign; -7 must be
        // taken as a value despite its leading dash.
        var o = CommandLine.Parse(["--scene", "scenes/a.scene.json", "--headless", "--frames", "100", "--platform", "iphone", "--seed", "-7", "--data-dir=/tmp/prefs"]);
        // Compares the whole options object, so a flag that disturbs an unrelated setting fails
        // too.
        Assert.Equal(
            new ShellOptions { Scene = "scenes/a.scene.json", Headless = true, Frames = 100, Platform = RuntimePlatform.IPhonePlayer, Seed = -7, DataDir = "/tmp/prefs" },
            o);
        Assert.Equal(new ShellOptions(), CommandLine.Parse([]));
        Assert.Equal(RuntimePlatform.Android, CommandLine.Parse(["--platform", "android"]).Platform);
        Assert.Equal("shot.png", CommandLine.Parse(["--frames", "3", "--screenshot", "shot.png"]).Screenshot);
        Assert.True(CommandLine.Parse(["--editor"]).Editor);
    }

    [Fact]
    public void The_test_flag_takes_every_file_up_to_the_next_flag()
    {
        // The list ends at --platform, which must still be read as a flag of its own.
        Assert.Equal(["a.test.json", "tests"], CommandLine.Parse(["--test", "a.test.json", "tests", "--platform", "android"]).Tests);
        Assert.Equal(["b.test.json"], CommandLine.Parse(["--test=b.test.json"]).Tests);
        // Null marks a flag that was not given, as distinct from an empty list.
        Assert.Null(CommandLine.Parse([]).Tests);
        Assert.Equal(["content/scenes", "x.graph.json"], CommandLine.Parse(["--validate", "content/scenes", "x.graph.json"]).Validate);
    }

    /// <summary>
    /// Each row holds the expected message first and then the arguments, which xunit gathers into
    /// args. The rows cover missing values, where a following flag or a blank does not count as
    /// one, malformed values, unknown or repeated flags, and combinations that contradict each
    /// other.
    /// </summary>
    [Theory]
    [InlineData("--test needs FILE...", "--test")]
    [InlineData("--validate needs FILE...", "--validate", "--trace")]
    [InlineData("--validate only reads the files it is given; leave out --test, --scene, --frames, --screenshot and --headless", "--validate", "a.scene.json", "--test", "b.test.json")]
    [InlineData("--test runs the scenes its files name, headless; leave out --scene, --frames, --screenshot and --headless", "--test", "a.test.json", "--scene", "b.scene.json")]
    [InlineData("unknown flag --fast (did you mean --test?)", "--fast")]
    [InlineData("unknown flag --sene (did you mean --scene, --seed or --size?)", "--sene", "x")]
    [InlineData("--size needs a width and a height in pixels such as 1280x720 (160x120 to 8192x8192), not \"big\"", "--size", "big")]
    [InlineData("--size needs the window; leave out --headless", "--headless", "--frames", "2", "--size", "800x600")]
    [InlineData("--graph-svg needs the OUT file after the graph file", "--graph-svg", "a.graph.json")]
    [InlineData("unexpected argument \"scene.json\"", "scene.json")]
    [InlineData("--frames needs N", "--headless", "--frames")]
    [InlineData("--frames needs a whole number, not \"ten\"", "--headless", "--frames", "ten")]
    [InlineData("--frames needs a whole number of at least 1, not 0", "--headless", "--frames", "0")]
    [InlineData("--scene needs FILE", "--scene", "--headless")]
    [InlineData("--data-dir needs DIR", "--data-dir", " ")]
    [InlineData("--data-dir needs DIR", "--data-dir=")]
    [InlineData("--platform needs desktop, android or iphone, not \"windows\"", "--platform", "windows")]
    [InlineData("--seed needs a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--headless needs --frames N", "--headless")]
    [InlineData("--screenshot needs the window; leave out --headless", "--headless", "--frames", "2", "--screenshot", "a.png")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed=2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    public void Bad_command_lines_give_one_usage_line_and_exit_code_2(string message, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Exit code 2 stands for a usage error, apart from the 1 that a failed run or test
        // returns.
        Assert.Equal(2, Program.Run(args, output, error));

        Assert.Equal($"{message}; {CommandLine.Usage}{Environment.NewLine}", error.ToString());
        // Nothing may reach standard output, so a script reading it never mistakes the message for
        // a result.
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Help_explains_every_flag_on_a_line_of_its_own()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, new StringWriter()));

        var lines = output.ToString().Split(Environment.NewLine);
        // A new flag has to be added here by hand; the test does not notice one that is missing
        // from this list.
        string[] flags = ["--scene", "--headless", "--frames", "--screenshot", "--size", "--platform", "--seed", "--data-dir", "--tracking",
            "--editor", "--trace", "--trace-vars", "--test", "--validate", "--actions", "--write-schemas", "--write-textures", "--graph-svg", "--help"];
        foreach (var flag in flags)
        {
            // Matches the first word of a line as a whole, so --trace does not also find
            // --trace-vars. The second condition finds a flag listed after an alias, as in "-h,
            // --help ".
            var line = Assert.Single(lines, l => l.TrimStart().Split(' ', '<')[0].TrimEnd(',') == flag || l.Contains($", {flag} ", StringComparison.Ordinal));
            // Requires over 20 characters beyond the flag's own length, so a bare flag with no
            // description fails.
            Assert.True(line.Trim().Length > flag.Length + 20, $"no explanation for {flag}: \"{line}\"");
        }
    }

    [Fact]
    public void The_window_size_is_read_and_shells_can_complete_flags()
    {
        Assert.Equal((800, 600), CommandLine.Parse(["--size", "800x600"]).Size);
        Assert.Null(CommandLine.Parse([]).Size);

        var output = new StringWriter();
        // The [suggest] directive asks for completions instead of a run; --plat has a single
        // match.
        Assert.Equal(0, Program.Run(["[suggest]", "--plat"], output, new StringWriter()));
        Assert.Equal("--platform", output.ToString().Trim());
    }

    /// <summary>
    /// The number in the directive is the cursor position in the line: "--platform " is 11
    /// characters, and with "Outpost.Desktop " in front it is 27. After "an" the values narrow to
    /// android.
    /// </summary>
    [Theory]
    [InlineData("desktop android iphone", "[suggest]", "--platform")]
    [InlineData("desktop android iphone", "[suggest:11]", "--platform ")]
    [InlineData("android", "[suggest:13]", "--platform an")]
    [InlineData("allow deny", "[suggest]", "--frames", "3", "--tracking")]
    [InlineData("desktop android iphone", "[suggest:27]", "Outpost.Desktop --platform ")]
    public void Shells_can_complete_the_words_a_flag_takes(string words, params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(args, output, new StringWriter()));
        // Both sides are sorted, so the order of suggestions is left open; trimming removes the
        // carriage return Windows puts before the line feed.
        Assert.Equal(words.Split(' ').Order(), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Order());
    }
}
