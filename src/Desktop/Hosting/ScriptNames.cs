using System.Reflection;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Input;

namespace Greyhalls.Desktop.Hosting;

/// <summary>The names an input script may use in this game: its axes, its buttons and the host's commands.</summary>
internal static class ScriptNames
{
    /// <summary>Commands beyond input and how many arguments each needs.</summary>
    public static readonly IReadOnlyDictionary<string, int> Commands = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["screenshot"] = 1,
        ["quit"] = 0,
    };

    public static readonly InputScript.Vocabulary Known = new(
        ConstantsOf(typeof(InputAxes)),
        ConstantsOf(typeof(InputButtons)),
        Commands);

    /// <summary>The string constants a names class declares, in declaration order.</summary>
    private static string[] ConstantsOf(Type names) =>
        names.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Distinct()
            .ToArray();
}
