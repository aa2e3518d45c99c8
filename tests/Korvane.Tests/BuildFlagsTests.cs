/*
 * Checks how BuildFlags.Decide combines a flag and a text value: a true flag wins even over "0",
 * while without it the text counts after trimming and ignoring case.
 */
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests;

public class BuildFlagsTests : EngineTest
{
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(false, "", false)]
    [InlineData(false, "0", false)]
    [InlineData(false, "1", true)]
    [InlineData(false, " TRUE ", true)]
    [InlineData(true, null, true)]
    [InlineData(true, "0", true)]
    public void Development_comes_only_from_the_flag_or_the_variable(bool devFlag, string? variable, bool development)
    {
        BuildFlags.Decide(devFlag, variable);
        Assert.Equal(development, BuildFlags.IsDevelopment);
    }

    /// <summary>
    /// The expected fault is announced before Decide runs, because the logged error would otherwise
    /// count against the test.
    /// </summary>
    [Fact]
    public void A_value_that_is_not_a_switch_is_logged_and_leaves_a_players_build()
    {
        ExpectFault("KORVANE_DEV=\"debug\"");
        BuildFlags.Decide(false, "debug");
        Assert.False(BuildFlags.IsDevelopment);
    }

    [Fact]
    public void A_fresh_process_is_a_players_build()
    {
        // Development is switched on first so that the reset has something to undo.
        BuildFlags.Decide(true, null);
        ClassState.ResetAll();
        Assert.False(BuildFlags.IsDevelopment);
    }
}
