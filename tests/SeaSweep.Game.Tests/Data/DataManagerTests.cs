using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

public sealed class DataManagerTests : IDisposable
{
    private readonly GameWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Tables_append_in_load_order_and_each_keeps_its_file_order()
    {
        var dm = DataManager.Instance;
        Assert.Empty(dm.GetDatas<CollectionData>());
        dm.LoadData<ShopItemData>(ContentResources.ShipTable);
        dm.LoadData<ShopItemData>(ContentResources.PaintTable);
        var codes = dm.GetDatas<ShopItemData>().Select(d => d.index).ToArray();
        Assert.Equal(["5000", "5001", "5002", "5003", "5004", "5500", "5501", "5502", "5503", "5504", "5505", "5506", "5507"], codes);
        Assert.Empty(dm.GetDatas<CollectionData>());

        // Loading again appends a second copy; the sequence is read from the live list.
        var lazy = dm.GetDatas<ShopItemData>();
        dm.LoadData<ShopItemData>(ContentResources.ShipTable);
        Assert.Equal(codes.Length + 5, lazy.Count());
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_members_are_ignored()
    {
        w.runtime.resources.Register("Data/fixture", new TextAsset("""[{"index":"5009","name":"배","colour":"red","best_or_sale":2}]"""));
        DataManager.Instance.LoadData<ShopItemData>("Data/fixture");
        var d = Assert.Single(DataManager.Instance.GetDatas<ShopItemData>());
        Assert.Equal(0, d.price);
        Assert.Equal(2, d.best_or_sale);
        Assert.Equal("", d.desc);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void An_empty_or_null_table_changes_nothing(string text)
    {
        w.runtime.resources.Register("Data/fixture", new TextAsset(text));
        DataManager.Instance.LoadData<MissionData>(ContentResources.MissionTable);
        DataManager.Instance.LoadData<MissionData>("Data/fixture");
        Assert.Equal(25, DataManager.Instance.GetDatas<MissionData>().Count());
    }

    [Theory]
    [InlineData("""{"index":"1000"}""")]
    [InlineData("""[{"index":1000}]""")]
    [InlineData("not json")]
    public void A_table_that_is_not_an_array_of_the_record_is_an_error_and_adds_nothing(string text)
    {
        w.runtime.resources.Register("Data/fixture", new TextAsset(text));
        Assert.Throws<InvalidDataException>(() => DataManager.Instance.LoadData<MissionData>("Data/fixture"));
        Assert.Empty(DataManager.Instance.list);
    }

    [Fact]
    public void A_missing_table_is_an_error() =>
        Assert.Throws<InvalidDataException>(() => DataManager.Instance.LoadData<CollectionData>("Data/no_such_table"));

    // ---------- the shipped content ----------

    private static readonly string[] KindNames =
    [
        "양말", "짝짝이 이어폰", "클린킹", "핸드폰 충전기", "돌핀 도넛", "HerSea's", "애플폰", "TW비통",
        "일회용마스크", "에너지드링크", "농구화", "고블린 인형", "이온 음료", "별다방컵", "코로나 백신통",
    ];

    [Fact]
    public void The_collection_table_holds_the_fifteen_kinds_in_spawner_order_with_existing_models()
    {
        DataManager.Instance.LoadData<CollectionData>(ContentResources.CollectionTable);
        var kinds = DataManager.Instance.GetDatas<CollectionData>().ToArray();
        Assert.Equal(KindNames, kinds.Select(k => k.name));
        Assert.Equal(Enumerable.Range(3000, 15).Select(c => c.ToString()), kinds.Select(k => k.index));
        Assert.All(kinds, k => Assert.True(ModelBank.Has(k.prefab_name), k.prefab_name));
        Assert.All(kinds, k => Assert.False(string.IsNullOrWhiteSpace(k.desc)));
    }

    [Fact]
    public void Missions_run_1000_to_1024_and_goals_grow_within_each_chain()
    {
        DataManager.Instance.LoadData<MissionData>(ContentResources.MissionTable);
        var m = DataManager.Instance.GetDatas<MissionData>().ToArray();
        Assert.Equal(Enumerable.Range(1000, 25).Select(c => c.ToString()), m.Select(x => x.index));
        int[] firsts = [1000, 1004, 1006, 1011, 1015, 1016, 1019, 1022, 1025];
        for (var c = 0; c < firsts.Length - 1; c++)
        {
            var chain = m.Where(x => int.Parse(x.index) >= firsts[c] && int.Parse(x.index) < firsts[c + 1]).ToArray();
            Assert.All(chain.Zip(chain.Skip(1)), p =>
            {
                Assert.True(p.Second.mission_amount > p.First.mission_amount, p.Second.index);
                Assert.True(p.Second.mission_reward > p.First.mission_reward, p.Second.index);
            });
        }
        Assert.All(m, x => Assert.True(x.mission_amount > 0 && x.mission_reward > 0, x.index));
        // The found-kinds chain cannot ask for more kinds than exist.
        Assert.Equal(15, m.Single(x => x.index == "1005").mission_amount);
    }

    [Fact]
    public void Item_tables_stay_in_their_code_ranges_and_name_existing_models()
    {
        var dm = DataManager.Instance;
        foreach (var t in ContentResources.ItemTables) dm.LoadData<ShopItemData>(t);
        var items = dm.GetDatas<ShopItemData>().ToList();
        Assert.Equal(items.Count, items.Select(i => i.index).Distinct().Count());
        var byKind = items.GroupBy(i => ItemCodes.KindOf(i.index)).ToDictionary(g => g.Key, g => g.ToList());
        Assert.False(byKind.ContainsKey(ItemCodes.Kind.None));
        Assert.Equal(["5000", "5001", "5002", "5003", "5004"], byKind[ItemCodes.Kind.Ship].Select(i => i.index));
        Assert.True(byKind[ItemCodes.Kind.Paint].Count >= 6);
        Assert.True(byKind[ItemCodes.Kind.Lamp].Count >= 4);
        Assert.True(byKind[ItemCodes.Kind.Accessory].Count >= 4);
        Assert.Equal(Enumerable.Range(6500, 7).Select(c => c.ToString()), byKind[ItemCodes.Kind.Environment].Select(i => i.index));
        Assert.Equal(["6700", "6701", "6702", "6703"], byKind[ItemCodes.Kind.SkipTicket].Select(i => i.index));
        Assert.All(byKind[ItemCodes.Kind.SkipTicket], i => Assert.Equal(ItemCodes.HandedOver, i.kind_of_money));
        Assert.All(items.Where(i => ItemCodes.KindOf(i.index) != ItemCodes.Kind.SkipTicket), i => Assert.Equal(ItemCodes.PaidInCycle, i.kind_of_money));
        foreach (var kind in new[] { ItemCodes.Kind.Ship, ItemCodes.Kind.Lamp, ItemCodes.Kind.Accessory })
            Assert.All(byKind[kind], i => Assert.True(ModelBank.Has(i.sprite_name), i.sprite_name));
        Assert.All(byKind[ItemCodes.Kind.Paint], p => Assert.All(
            new[] { p.defult_ship_material_name, p.sailingvessel_ship_material_name, p.plumpbelly_ship_material_name, p.eco_ship_material_name, p.meltingearth_ship_material_name },
            name => Assert.StartsWith("paint_", name)));
        // The shop lists everything but the two defaults, so those two are the only free ones.
        Assert.Equal(["5000", "5500"], items.Where(i => i.price == 0).Select(i => i.index));
        Assert.All(items, i => Assert.InRange(i.best_or_sale, 0, 2));
    }

    [Fact]
    public void The_environment_table_reads_as_its_own_record_with_the_day_and_night_member()
    {
        var env = DataManager.LoadEnvItems();
        Assert.Equal(7, env.Length);
        Assert.Equal(2, env.Single(e => e.index == "6500").dayandnight);
        Assert.Equal(1, env.Single(e => e.index == "6506").dayandnight);
        Assert.All(env, e => Assert.True(e.price > 0 && e.sprite_name.Length > 0, e.index));
    }
}
