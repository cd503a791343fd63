/*
 * Tests list-like collections and the random pickers that draw from them: weighted choice and a
 * shuffle bag. The collection tests pin down the rules on duplicates, parsing and changes made
 * during a walk. The random tests either check properties that hold for any order, such as the
 * sorted contents, or seed the generator and compare counts with a tolerance. The bag test follows
 * one provider through many refills and then through changes to its source collection.
 */
using Engine;
using Engine.Hosting;
using Tavrik.Runtime.RuntimeCollections;
using Tavrik.Runtime.Utility;
using Tavrik.RuntimeCollections;

namespace Tavrik.Tests.RuntimeCollections;

public class RuntimeCollectionTests
{
    [Fact]
    public void ChangingTheCollectionWhileEnumerating_Fails_AndIteratingACopyDoesNot()
    {
        using var host = new HeadlessHost();
        var c = new IntegerCollection { items = [1, 2, 3] };
        // The body runs for the first item and the enumerator fails on moving to the next. This
        // walk leaves 1, 2, 3, 11, and the next one removes the 1.
        Assert.Throws<InvalidOperationException>(() => { foreach (var i in c) c.Add(i + 10); });
        Assert.Throws<InvalidOperationException>(() => { foreach (var i in c) c.Remove(i); });
        Assert.Equal([2, 3, 11], c.items); // each failed walk changed the list once before failing
        // The copy fixes which items are visited while the list changes: 2, 3, 10, then 3, 10, 20,
        // then 10, 20, 30.
        c.items = [1, 2, 3];
        // The safe way while listeners add and remove: walk a snapshot.
        foreach (var i in c.items.ToArray()) { c.Remove(i); c.Add(i * 10); }
        Assert.Equal([10, 20, 30], c.items);
    }

    [Fact]
    public void Add_KeepsDuplicatesOutUnlessAllowed_AddRangeAndRemoveAsAList()
    {
        var c = new StringCollection();
        c.Add("a"); c.Add("a");
        Assert.Equal(1, c.Count);
        c.AllowDuplicates = true;
        c.Add("a");
        c.AllowDuplicates = false;
        // AddRange takes in another "a" although duplicates are off again, so the check belongs to
        // Add alone. Turning the flag off does not remove duplicates already held either.
        c.AddRange(["b", "a"]);
        Assert.Equal(["a", "a", "b", "a"], c.items);
        // Only the first "a" goes. Removing the absent "z" on the next line changes nothing and
        // does not throw.
        c.Remove("a");
        c.Remove("z");
        Assert.Equal(["a", "b", "a"], c.items);
        Assert.Equal(1, c.IndexOf("b"));
        Assert.Equal(-1, c.IndexOf("z"));
        Assert.Throws<ArgumentOutOfRangeException>(() => c[3]);
    }

    [Theory]
    [InlineData("  a  \r\n b \n", "a|b")]
    [InlineData("", "")]
    [InlineData("a\n\nb", "a||b")]
    public void StringCollectionParse_MakesOneItemPerLine(string data, string expected)
    {
        var c = new StringCollection { data = data, items = ["old"] };
        // Parse replaces the old items, trims each line, ignores the final line break and keeps a
        // blank line in the middle as an item.
        c.Parse();
        Assert.Equal(expected, string.Join("|", c.items));
        // The joined text cannot tell an empty list from a list with one blank item, so the count
        // is compared as well.
        Assert.Equal(expected.Split('|').Length, c.Count);
    }

    [Fact]
    public void ShuffleAndRandomPick_KeepTheItems()
    {
        using var host = new HeadlessHost();
        var c = new IntegerCollection { items = [.. Enumerable.Range(0, 20)] };
        c.Shuffle();
        // Sorting removes the order, so the check holds for any shuffle and shows that nothing was
        // lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), c.items.Order());
        var one = new IntegerCollection { items = [7] };
        one.Shuffle();
        Assert.Equal(7, one.GetRandom());
        Assert.Throws<InvalidOperationException>(() => new IntegerCollection().GetRandom());
    }

    [Fact]
    public void WeightedPicks_MatchTheirWeights_OverManySeededDraws()
    {
        using var host = new HeadlessHost();
        // The fixed seed makes the draws repeatable, so the counts below do not vary from run to
        // run.
        EngineRandom.InitState(12345);
        string[] values = ["A", "B", "C", "D"];
        float[] w = [1f, 0f, 3f, 6f];
        const int draws = 100_000;
        var counts = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0, ["C"] = 0, ["D"] = 0 };
        for (int i = 0; i < draws; i++)
        {
            // Get overwrites the weights it is given, so each draw needs a fresh copy. Passing the
            // array back would use 1, 1, 4, 10 as weights and give B a chance it should not have.
            float[] weights = [.. w];
            counts[WeightedRandom.Get(values, weights)]++;
            if (i == 0) Assert.Equal([1f, 1f, 4f, 10f], weights); // left holding its running sums
        }
        // A zero weight adds nothing to the running sum, so B has no range that a draw could land
        // in.
        Assert.Equal(0, counts["B"]);
        foreach (var (v, weight) in new[] { ("A", 0.1), ("C", 0.3), ("D", 0.6) })
        {
            // Four standard deviations of a binomial count: a fair generator fails this about once in 15,000 runs.
            double sigma = Math.Sqrt(draws * weight * (1 - weight));
            // For A, sigma is the square root of 100,000 × 0.1 × 0.9, about 95, so its count must
            // lie within about 379 of 10,000.
            Assert.InRange(counts[v], draws * weight - 4 * sigma, draws * weight + 4 * sigma);
        }
    }

    [Fact]
    public void WeightedRandom_RefusesMismatchedOrEmptyWeights()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<ArgumentException>(() => WeightedRandom.Get(["a"], [1f, 2f]));
        Assert.Equal("Length of values and weights should be equal.", e.Message);
        // The lengths match here but the total is zero, so there is nothing to select and the call
        // throws instead of falling back to a value.
        var none = Assert.Throws<InvalidOperationException>(() => WeightedRandom.Get(["a", "b"], [0f, 0f]));
        Assert.StartsWith("Could not select weighted random value: 0 - 0 - 0", none.Message);
    }

    [Fact]
    public void ShuffleBag_DealsEveryItemOncePerBag_AndAgainAfterTheCollectionChanges()
    {
        using var host = new HeadlessHost();
        RandomCollectionItemProvider.Seed(99);
        var c = host.Runtime.Assets.Register(new StringCollection { Name = "Praise", allowDuplicates = true, items = ["a", "b", "c", "d", "e"] });
        var bag = host.Runtime.Assets.Register(new RandomCollectionItemProvider { Name = "Bag", collection = c });
        bag.Init();
        var orders = new HashSet<string>();
        for (int pass = 0; pass < 200; pass++)
        {
            // Five draws empty the bag, and the next pass refills it without another Init. Sorting
            // shows that each item came exactly once.
            var dealt = Enumerable.Range(0, 5).Select(_ => bag.Get<string>()!).ToArray();
            Assert.Equal(["a", "b", "c", "d", "e"], dealt.Order());
            orders.Add(string.Concat(dealt));
        }
        // Five items have 120 possible orders, so more than 50 different ones in 200 passes rules
        // out a fixed or barely changing deal.
        Assert.True(orders.Count > 50, "passes come in many orders");
        // The last pass ended on a full deal, so the bag is empty when the collection shrinks. The
        // next four draws must hold only the items that remain.
        c.Remove("e");
        var afterShrink = Enumerable.Range(0, 4).Select(_ => bag.Get<string>()!).Order();
        Assert.Equal(["a", "b", "c", "d"], afterShrink);
        c.Clear();
        Assert.Throws<InvalidOperationException>(() => bag.Get<string>());
    }
}
