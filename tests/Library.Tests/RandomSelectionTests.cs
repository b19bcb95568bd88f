/*
 * Exercises the random helpers for lists, sequences, dictionaries, enumerations and weighted
 * elements. Most tests create an engine first, as its seeded generator is the source of the draws
 * they check. Where chance matters, a test either reseeds that generator to replay the same draws
 * or draws often enough to compare shares. The rest cover what is left when there is nothing to
 * pick from: an exception for collections, null for weighted elements.
 */
namespace QuarnLibrary.Tests;

public class RandomSelectionTests
{
    /// <summary>
    /// The gaps between the values matter: a pick made by number between 1 and 9 would return
    /// values that are not declared.
    /// </summary>
    private enum Sparse { A = 1, B = 5, C = 9 }

    private enum Empty { }

    [Fact]
    public void A_one_element_list_gives_that_element()
    {
        using var engine = TestEngine.Create();
        var list = new List<string> { "only" };

        Assert.Equal("only", list.RandomItem());
        // The cast selects the overload for plain sequences, which the list call above does not
        // reach.
        Assert.Equal("only", ((IEnumerable<string>)list).RandomItem());
        Assert.Equal("only", list.RemoveRandom());
        Assert.Empty(list);
    }

    /// <summary>
    /// Each call is wrapped in an action so that it throws inside the test, not while the data is
    /// being built.
    /// </summary>
    public static TheoryData<string, Action> EmptyCollectionFailures => new()
    {
        { "Cannot select a random item from an empty list", () => new List<int>().RandomItem() },
        { "Cannot remove a random item from an empty list", () => new List<int>().RemoveRandom() },
        { "Cannot select a random key from an empty dictionary", () => new Dictionary<int, int>().RandomKey() },
        { "Cannot select a random value from an empty dictionary", () => new Dictionary<int, int>().RandomValue() },
    };

    [Theory]
    [MemberData(nameof(EmptyCollectionFailures))]
    public void Empty_lists_and_dictionaries_fail_with_a_fixed_message(string message, Action pick)
    {
        using var engine = TestEngine.Create();
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(pick).Message);
    }

    [Fact]
    public void Empty_sequences_and_enumerations_fail_in_positional_access()
    {
        using var engine = TestEngine.Create();

        Assert.Throws<ArgumentOutOfRangeException>(() => Enumerable.Empty<int>().RandomItem());
        // Every item is in the used list, so the candidates run out and the failure is that of an
        // empty sequence.
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1, 2 }.GetUniqueItemFromList([2, 1]));
        Assert.Throws<IndexOutOfRangeException>(() => Quarn.GetRandomEnumOfType<Empty>());
    }

    [Fact]
    public void Unique_pick_never_returns_a_used_item_and_without_used_items_matches_RandomItem()
    {
        using var engine = TestEngine.Create();
        int[] items = [1, 2, 3, 4, 5];

        for (int i = 0; i < 200; i++)
            Assert.Contains(items.GetUniqueItemFromList([1, 3, 5]), new[] { 2, 4 });

        engine.Random.Reseed(7);
        // ToList makes the draws happen now. A lazy sequence would draw later, after the generator
        // had been reseeded for the second run.
        var unique = Enumerable.Range(0, 50).Select(_ => items.GetUniqueItemFromList([])).ToList();
        engine.Random.Reseed(7);
        var plain = Enumerable.Range(0, 50).Select(_ => items.RandomItem()).ToList();
        // Equal results from the same seed also mean that both methods take the same numbers from
        // the generator.
        Assert.Equal(plain, unique);
    }

    [Fact]
    public void Enumeration_picks_give_every_declared_value_and_nothing_else()
    {
        using var engine = TestEngine.Create();
        var seen = new HashSet<Sparse>();

        for (int i = 0; i < 300; i++)
        {
            seen.Add(Quarn.GetRandomEnumOfType<Sparse>());
            // The value it is called on only names the enumeration; B and C have to be able to
            // come out as well.
            seen.Add(Sparse.A.RandomItem());
        }

        Assert.Equal([Sparse.A, Sparse.B, Sparse.C], seen.Order());
    }

    [Fact]
    public void Shuffle_permutes_in_place_and_never_touches_the_engine_generator()
    {
        using var engine = TestEngine.Create(seed: 3);
        var empty = new List<int>();
        var one = new List<int> { 42 };
        var many = Enumerable.Range(0, 20).ToList();

        empty.Shuffle();
        one.Shuffle();
        many.Shuffle();

        Assert.Empty(empty);
        Assert.Equal([42], one);
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
        // Had a shuffle drawn from the engine generator, this would not be the first number for
        // seed 3, and the comparison after the reseed would fail.
        uint next = engine.Random.NextUInt();
        engine.Random.Reseed(3);
        Assert.Equal(engine.Random.NextUInt(), next);
    }

    [Fact]
    public void Dictionary_picks_on_one_entry_give_it()
    {
        var dict = new Dictionary<string, int> { ["key"] = 7 };
        Assert.Equal("key", dict.RandomKey());
        Assert.Equal(7, dict.RandomValue());
    }

    [Theory]
    [InlineData(new[] { 1, 1 }, 0.5)]
    [InlineData(new[] { 3, 1 }, 0.25)]
    [InlineData(new[] { 0, 5 }, 1.0)]
    [InlineData(new[] { 2, 0, 2 }, 0.0)]
    public void Weighted_pick_returns_the_second_element_in_proportion_to_its_weight(int[] weights, double secondShare)
    {
        using var engine = TestEngine.Create(seed: 11);
        // Each element holds its own index, and the share of the second is its weight over the
        // sum: weights 3 and 1 give 1 / 4 = 0.25.
        var elements = weights.Select((w, i) => new WeightedElement<int>(i, w)).ToList();
        const int draws = 20000;

        int second = 0;
        for (int i = 0; i < draws; i++)
            if (Quarn.GetWeightedElement(elements) == elements[1]) second++;

        // For even weights the standard deviation over 20000 draws is about 0.0035, so the
        // tolerance is roughly four of them. The fixed seed keeps the result the same from run to
        // run.
        Assert.Equal(secondShare, (double)second / draws, 0.015);
    }

    [Fact]
    public void Weighted_pick_gives_nothing_when_no_weight_is_offered()
    {
        using var engine = TestEngine.Create();

        // Two elements of weight zero are treated like an empty list: the result is null, not an
        // exception.
        Assert.Null(Quarn.GetWeightedElement(new[] { new WeightedElement<string>("a", 0), new WeightedElement<string>("b", 0) }));
        Assert.Null(Array.Empty<WeightedElement<string>>().GetWeightedElement());
    }
}
