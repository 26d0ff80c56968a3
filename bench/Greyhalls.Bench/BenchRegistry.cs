using System.Reflection;

namespace Greyhalls.Bench;

/// <summary>Marks a static method <c>int Run(string[] args)</c> as a benchmark with a name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Finds every [Bench] method of this assembly, so each benchmark lives in a file of its own.</summary>
public static class BenchRegistry
{
    public static Dictionary<string, Func<string[], int>> All()
    {
        var result = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal);
        foreach (var t in typeof(BenchRegistry).Assembly.GetTypes())
        foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var a = m.GetCustomAttribute<BenchAttribute>();
            if (a != null) result[a.Name] = m.CreateDelegate<Func<string[], int>>();
        }
        return result;
    }
}
