/*
 * Checks the static helpers for formatting, paths and random numbers by comparing their results
 * with literals or with the engine's own data path. The tests call the helpers directly and need
 * no set-up of their own. The random generator is static and keeps its state between calls, so a
 * test that needs known draws must seed it first.
 */
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class UtilityTextTests : FrameworkTest
{
    [Fact]
    public void Format_fills_positional_placeholders()
    {
        Assert.Equal("b a", Utility.Text.Format("{1} {0}", "a", "b"));
        Assert.Equal("1,2,3,4", Utility.Text.Format("{0},{1},{2},{3}", 1, 2, 3, 4));
    }

    [Fact]
    public void A_null_format_is_refused()
    {
        Assert.Equal("Format is invalid.", Assert.Throws<TolvaneException>(() => Utility.Text.Format<int>(null!, 1)).Message);
    }

    [Fact]
    public void Path_normalisation_turns_backslashes_into_slashes_and_keeps_null()
    {
        Assert.Equal("a/b/c.txt", Utility.Path.GetRegularPath(@"a\b/c.txt"));
        Assert.Null(Utility.Path.GetRegularPath(null));
    }

    [Fact]
    public void The_work_path_is_the_engine_data_path_without_its_last_six_characters()
    {
        Assert.EndsWith("/Assets", Engine.App.DataPath, StringComparison.Ordinal);
        // Dropping six characters removes "Assets" but keeps the slash before it, so "/x/Assets"
        // gives "/x/".
        Assert.Equal(Engine.App.DataPath[..^6], Utility.Path.WrokPath);
        Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + "/", Utility.Path.WrokPath);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        Utility.Random.SetSeed(7);
        int[] first = { Utility.Random.GetRandom(), Utility.Random.GetRandom(10), Utility.Random.GetRandom(5, 9) };
        Utility.Random.SetSeed(7);
        int[] second = { Utility.Random.GetRandom(), Utility.Random.GetRandom(10), Utility.Random.GetRandom(5, 9) };

        Assert.Equal(first, second);
        // InRange includes both ends, so 5 to 8 shows that the upper argument 9 is exclusive.
        Assert.InRange(first[2], 5, 8);
    }
}
