/*
 * Tests how DataManager turns JSON tables into records, first with small made-up texts and then
 * with the tables the game ships. LoadData appends the records of a table to one shared list and
 * GetData picks out those of the asked type, so results depend on what was loaded and in which
 * order. Made-up tables are registered as text resources in the test's world and loaded by path
 * like the real ones. The content tests guard links between tables and code: code ranges, model
 * names and mission chains.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with a fresh
    /// world and an empty DataManager. Tests that never mention the field depend on it too.
    /// </summary>
    private readonly GameWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void TablesAppendInLoadOrderAndEachKeepsItsFileOrder()
    {
        var dm = DataManager.Instance;
        // Asking for a type that has not been loaded gives an empty sequence, not an error.
        Assert.Empty(dm.GetData<CollectionData>());
        dm.LoadData<ShopItemData>(ContentResources.ShipTable);
        dm.LoadData<ShopItemData>(ContentResources.PaintTable);
        var codes = dm.GetData<ShopItemData>().Select(d => d.Index).ToArray();
        // Five ships, then eight paints, in load order and not sorted across the tables.
        Assert.Equal(["5000", "5001", "5002", "5003", "5004", "5500", "5501", "5502", "5503", "5504", "5505", "5506", "5507"], codes);
        Assert.Empty(dm.GetData<CollectionData>());

        // Loading again appends a second copy; the sequence is read from the live list.
        var lazy = dm.GetData<ShopItemData>();
        dm.LoadData<ShopItemData>(ContentResources.ShipTable);
        // The sequence was taken before the second load, with 13 records; counted afterwards it
        // gives 18. Callers who need a fixed set must copy it.
        Assert.Equal(codes.Length + 5, lazy.Count());
    }

    [Fact]
    public void MissingMembersKeepDefaultsAndUnknownMembersAreIgnored()
    {
        // The record has no price and no desc, which must fall back to 0 and empty text, and it
        // has a member colour that the record type does not know.
        w.Runtime.Resources.Register("Data/fixture", new TextAsset("""[{"index":"5009","name":"배","colour":"red","best_or_sale":2}]"""));
        DataManager.Instance.LoadData<ShopItemData>("Data/fixture");
        var d = Assert.Single(DataManager.Instance.GetData<ShopItemData>());
        Assert.Equal(0, d.Price);
        Assert.Equal(2, d.BestOrSale);
        Assert.Equal("", d.Desc);
    }

    /// <summary>
    /// The mission table is loaded first, so the 25 records left afterwards show that such a table
    /// neither throws nor clears what is there.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void AnEmptyOrNullTableChangesNothing(string text)
    {
        w.Runtime.Resources.Register("Data/fixture", new TextAsset(text));
        DataManager.Instance.LoadData<MissionData>(ContentResources.MissionTable);
        DataManager.Instance.LoadData<MissionData>("Data/fixture");
        Assert.Equal(25, DataManager.Instance.GetData<MissionData>().Count());
    }

    /// <summary>
    /// Three ways to be wrong: a single object where an array belongs, a number where index must be
    /// text, and text that is not JSON. They end in the same exception type, so callers have one
    /// thing to catch.
    /// </summary>
    [Theory]
    [InlineData("""{"index":"1000"}""")]
    [InlineData("""[{"index":1000}]""")]
    [InlineData("not json")]
    public void ATableThatIsNotAnArrayOfTheRecordIsAnErrorAndAddsNothing(string text)
    {
        w.Runtime.Resources.Register("Data/fixture", new TextAsset(text));
        Assert.Throws<InvalidDataException>(() => DataManager.Instance.LoadData<MissionData>("Data/fixture"));
        Assert.Empty(DataManager.Instance.List);
    }

    [Fact]
    public void AMissingTableIsAnError() =>
        Assert.Throws<InvalidDataException>(() => DataManager.Instance.LoadData<CollectionData>("Data/no_such_table"));

    // ---------- the shipped content ----------

    private static readonly string[] KindNames =
    [
        "양말", "짝짝이 이어폰", "클린킹", "핸드폰 충전기", "돌핀 도넛", "HerSea's", "애플폰", "TW비통",
        "일회용마스크", "에너지드링크", "농구화", "고블린 인형", "이온 음료", "별다방컵", "코로나 백신통",
    ];

    [Fact]
    public void TheCollectionTableHoldsTheFifteenKindsInSpawnerOrderWithExistingModels()
    {
        DataManager.Instance.LoadData<CollectionData>(ContentResources.CollectionTable);
        var kinds = DataManager.Instance.GetData<CollectionData>().ToArray();
        // Position and code go together: the name at place n belongs to code 3000 + n. Reordering
        // the table would put names on the wrong kinds.
        Assert.Equal(KindNames, kinds.Select(k => k.Name));
        Assert.Equal(Enumerable.Range(3000, 15).Select(c => c.ToString()), kinds.Select(k => k.Index));
        Assert.All(kinds, k => Assert.True(ModelBank.Has(k.PrefabName), k.PrefabName));
        Assert.All(kinds, k => Assert.False(string.IsNullOrWhiteSpace(k.Desc)));
    }

    [Fact]
    public void MissionsRun1000To1024AndGoalsGrowWithinEachChain()
    {
        DataManager.Instance.LoadData<MissionData>(ContentResources.MissionTable);
        var m = DataManager.Instance.GetData<MissionData>().ToArray();
        Assert.Equal(Enumerable.Range(1000, 25).Select(c => c.ToString()), m.Select(x => x.Index));
        // The first code of each chain, closed by 1025, one past the last mission, so that the
        // last chain has an upper bound too.
        int[] firsts = [1000, 1004, 1006, 1011, 1015, 1016, 1019, 1022, 1025];
        for (var c = 0; c < firsts.Length - 1; c++)
        {
            var chain = m.Where(x => int.Parse(x.Index) >= firsts[c] && int.Parse(x.Index) < firsts[c + 1]).ToArray();
            // Pairs each mission with the next one in its chain, so goal and reward must both rise
            // at each step. The chain of 1015 alone gives no pairs and passes.
            Assert.All(chain.Zip(chain.Skip(1)), p =>
            {
                Assert.True(p.Second.MissionAmount > p.First.MissionAmount, p.Second.Index);
                Assert.True(p.Second.MissionReward > p.First.MissionReward, p.Second.Index);
            });
        }
        Assert.All(m, x => Assert.True(x.MissionAmount > 0 && x.MissionReward > 0, x.Index));
        // The found-kinds chain cannot ask for more kinds than exist.
        Assert.Equal(15, m.Single(x => x.Index == "1005").MissionAmount);
    }

    [Fact]
    public void ItemTablesStayInTheirCodeRangesAndNameExistingModels()
    {
        var dm = DataManager.Instance;
        foreach (var t in ContentResources.ItemTables) dm.LoadData<ShopItemData>(t);
        var items = dm.GetData<ShopItemData>().ToList();
        // Codes must be unique across all the item tables together, since the kind and the item
        // are both found by code.
        Assert.Equal(items.Count, items.Select(i => i.Index).Distinct().Count());
        var byKind = items.GroupBy(i => ItemCodes.KindOf(i.Index)).ToDictionary(g => g.Key, g => g.ToList());
        // No item may fall outside the known code ranges, or it would belong to no kind.
        Assert.False(byKind.ContainsKey(ItemCodes.Kind.None));
        Assert.Equal(["5000", "5001", "5002", "5003", "5004"], byKind[ItemCodes.Kind.Ship].Select(i => i.Index));
        // Paints, lamps and accessories have only a lower limit, so more can be added without
        // touching this test; ships, environments and tickets are pinned code by code.
        Assert.True(byKind[ItemCodes.Kind.Paint].Count >= 6);
        Assert.True(byKind[ItemCodes.Kind.Lamp].Count >= 4);
        Assert.True(byKind[ItemCodes.Kind.Accessory].Count >= 4);
        Assert.Equal(Enumerable.Range(6500, 7).Select(c => c.ToString()), byKind[ItemCodes.Kind.Environment].Select(i => i.Index));
        Assert.Equal(["6700", "6701", "6702", "6703"], byKind[ItemCodes.Kind.SkipTicket].Select(i => i.Index));
        // Tickets are handed over and not sold for cycle; the next check holds every other kind to
        // being paid in cycle.
        Assert.All(byKind[ItemCodes.Kind.SkipTicket], i => Assert.Equal(ItemCodes.HandedOver, i.KindOfMoney));
        Assert.All(items.Where(i => ItemCodes.KindOf(i.Index) != ItemCodes.Kind.SkipTicket), i => Assert.Equal(ItemCodes.PaidInCycle, i.KindOfMoney));
        foreach (var kind in new[] { ItemCodes.Kind.Ship, ItemCodes.Kind.Lamp, ItemCodes.Kind.Accessory })
            Assert.All(byKind[kind], i => Assert.True(ModelBank.Has(i.SpriteName), i.SpriteName));
        // A paint names one material for each of the five ships, so a new ship needs a further
        // name here as well as in the table.
        Assert.All(byKind[ItemCodes.Kind.Paint], p => Assert.All(
            new[] { p.DefaultShipMaterialName, p.SailingvesselShipMaterialName, p.PlumpbellyShipMaterialName, p.EcoShipMaterialName, p.MeltingearthShipMaterialName },
            name => Assert.StartsWith("paint_", name)));
        // The shop lists everything but the two defaults, so those two are the only free ones.
        Assert.Equal(["5000", "5500"], items.Where(i => i.Price == 0).Select(i => i.Index));
        Assert.All(items, i => Assert.InRange(i.BestOrSale, 0, 2));
    }

    /// <summary>
    /// LoadEnvItems returns its own array of records, so nothing has to be loaded into the
    /// DataManager first. The seven entries carry the codes 6500 to 6506.
    /// </summary>
    [Fact]
    public void TheEnvironmentTableReadsAsItsOwnRecordWithTheDayAndNightMember()
    {
        var env = DataManager.LoadEnvItems();
        Assert.Equal(7, env.Length);
        Assert.Equal(2, env.Single(e => e.Index == "6500").Dayandnight);
        Assert.Equal(1, env.Single(e => e.Index == "6506").Dayandnight);
        Assert.All(env, e => Assert.True(e.Price > 0 && e.SpriteName.Length > 0, e.Index));
    }
}
