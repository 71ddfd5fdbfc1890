/*
 * Checks the random helpers in two ways. The seed tests compare whole sequences of draws, which
 * shows that the helper follows the engine's seed even when that changes after its first use. The
 * other tests draw many times and check that the results stay within bounds and, for small sets,
 * that each value turns up.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Utils;

public sealed class RandomUtilTests : HostedTest
{
    private const int Draws = 2000;

    /// <summary>
    /// ToArray makes the draws happen at once, under the seed in force at the call, and not later
    /// when an assertion reads them.
    /// </summary>
    private static int[] Lanes(int count) => Enumerable.Range(0, count).Select(_ => RandomUtil.Next(0, 1000)).ToArray();

    [Fact]
    public void A_seeded_run_repeats_its_draws()
    {
        EngineRandom.Seed(42);
        int[] first = Lanes(50);

        // The second run has a fresh host, so the repeat cannot depend on state kept by the first
        // one.
        using (new HeadlessHost())
        {
            EngineRandom.Seed(42);
            Assert.Equal(first, Lanes(50));
            EngineRandom.Seed(43);
            Assert.NotEqual(first, Lanes(50));
        }
    }

    [Fact]
    public void The_generator_follows_a_seed_set_after_its_first_use()
    {
        EngineRandom.Unseed();
        // Makes the helper draw once without a seed, so that seeding afterwards has to replace a
        // generator already in use.
        RandomUtil.Next();

        EngineRandom.Seed(7);
        int[] drawn = Lanes(20);

        // Created while seed 7 is still set, under the name the helper's draws are expected to
        // match. Unseed comes only after the comparison.
        System.Random expected = EngineRandom.CreateGenerator("RandomUtil");
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => expected.Next(0, 1000)), drawn);
        EngineRandom.Unseed();
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Next_covers_min_and_never_reaches_max(int min, int max)
    {
        int[] drawn = Enumerable.Range(0, Draws).Select(_ => RandomUtil.Next(min, max)).ToArray();

        Assert.All(drawn, n => Assert.InRange(n, min, max - 1));
        // The second argument of Range is a count: -2 to 2 gives the four values -2, -1, 0 and 1,
        // and each must have been drawn.
        Assert.Equal(Enumerable.Range(min, max - min), drawn.Distinct().Order());
    }

    [Fact]
    public void Next_of_an_empty_range_gives_its_bound()
    {
        Assert.Equal(5, RandomUtil.Next(5, 5));
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(2f, 2.5f)]
    public void Float_draws_stay_in_their_range(float min, float max)
    {
        for (int i = 0; i < Draws; i++)
        {
            // InRange accepts both ends, so a draw equal to max also passes, unlike the
            // whole-number draws above.
            Assert.InRange(RandomUtil.NextFloat(min, max), min, max);
            Assert.InRange(RandomUtil.NextFloat(new Vector2(min, max)), min, max);
            Assert.InRange(RandomUtil.NextDouble(min, max), min, max);
        }
    }

    [Fact]
    public void Positions_fall_inside_the_rectangle_or_the_band_above_it()
    {
        var rect = new Rect(10f, 20f, 30f, 40f); // y max 60
        for (int i = 0; i < Draws; i++)
        {
            Vector2 inside = RandomUtil.CalculateRandomPosition(rect);
            Assert.InRange(inside.X, 10f, 40f);
            Assert.InRange(inside.Y, 20f, 60f);

            Vector2 top = RandomUtil.CalculateRandomTopPosition(rect);
            Assert.InRange(top.X, 10f, 40f);
            Assert.InRange(top.Y, 60f, 120f);
        }
    }

    [Fact]
    public void Directions_are_unit_vectors()
    {
        for (int i = 0; i < Draws; i++)
        {
            Vector2 d = RandomUtil.CalculateRandomDirection();
            // A zero vector is accepted because it has no direction to normalize.
            Assert.True(d == Vector2.Zero || MathF.Abs(d.Length() - 1f) < 1e-5f, $"length {d.Length()}");
        }
        Assert.Equal(new Vector2(0f, -1f), RandomUtil.CalculateTopToBottomDirection());
    }

    [Fact]
    public void A_random_value_can_be_any_element_and_is_default_for_no_elements()
    {
        Assert.Null(RandomUtil.GetRandomValue<string>(null));
        Assert.Null(RandomUtil.GetRandomValue(Array.Empty<string>()));
        Assert.Equal("only", RandomUtil.GetRandomValue(["only"]));

        string[] lanes = ["left", "middle", "right"];
        // With three elements, 300 draws leave practically no chance that one is missed.
        string?[] drawn = Enumerable.Range(0, 300).Select(_ => RandomUtil.GetRandomValue(lanes)).ToArray();
        Assert.Equal(lanes.Order(), drawn.Distinct().Order());
    }
}
