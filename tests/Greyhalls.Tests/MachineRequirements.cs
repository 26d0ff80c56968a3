namespace Greyhalls.Tests;

/// <summary>
/// What to do when a test cannot run on this machine (no display, no sound device): skip it, saying
/// why, on a developer's machine; fail it under continuous integration (the CI environment variable
/// is set), where a missing display would otherwise pass the run with the real renderer untested.
/// </summary>
internal static class MachineRequirements
{
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>The reason to give a fact attribute's Skip: none under CI, so that the test runs and
    /// fails in <see cref="Require"/>.</summary>
    public static string? SkipReason(string? unmet) => UnderCi ? null : unmet;

    /// <summary>Fails the running test when a requirement is unmet (under CI the attribute did not skip it).</summary>
    public static void Require(string? unmet)
    {
        if (unmet != null) Assert.Fail($"This machine cannot run the test, and under CI that is a failure: {unmet}");
    }

    /// <summary>For skippable facts: skips with the reason, or fails under CI.</summary>
    public static void SkipOrFail(string? unmet)
    {
        if (unmet == null) return;
        Require(UnderCi ? unmet : null);
        Skip.If(true, unmet);
    }
}
