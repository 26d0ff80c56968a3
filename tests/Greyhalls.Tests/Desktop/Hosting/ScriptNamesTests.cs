/*
 * Holds the README to ScriptNames.Known: finds the repository's root by walking up from the test's
 * output folder, and fails with a list of the names that README.md lacks.
 */
using Greyhalls.Desktop.Hosting;

namespace Greyhalls.Tests.Desktop.Hosting;

public sealed class ScriptNamesTests
{
    [Fact]
    public void The_readme_lists_every_axis_button_and_command_a_script_can_use()
    {
        string folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Greyhalls.slnx"))) folder = Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("the repository's root");
        string readme = File.ReadAllText(Path.Combine(folder, "README.md"));
        var names = ScriptNames.Known.Axes.Concat(ScriptNames.Known.Buttons).Concat(ScriptNames.Known.Commands.Keys);
        // A name needs a backtick before it and a backtick or a space after it, so a command shown
        // with arguments counts, but a longer word does not.
        var missing = names.Where(n => !readme.Contains($"`{n}`", StringComparison.Ordinal) && !readme.Contains($"`{n} ", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "not in the README: " + string.Join(", ", missing));
        Assert.Contains("Jump", ScriptNames.Known.Buttons); // the game's names, not an empty list
    }
}
