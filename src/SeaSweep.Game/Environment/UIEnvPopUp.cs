using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Environment;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>The sky view's panel of environment items, one entry per item of the table, with the counts held.</summary>
public sealed class UIEnvPopUp : Component
{
    public List<Shop> Items = new();
    [Needs] public Template Entry = null!;
    [Needs] public Transform Content = null!;
    public List<UiEnvItemFin> EnviItems = new();
    public string Itemindex = "";
    // What buying does for the item the popup was opened for; each opening sets it anew.
    private Action onBuyEnviItem = () => { };
    [Needs] public UICollection UICollection = null!;
    /// <summary>The effects the entries show, handed to each entry.</summary>
    [Needs] public EnvironmentEffects Effects = null!;
    // The entries on offer now stand in one centred row, this far apart (reference pixels).
    public float Spacing = 146f;

    public bool Built => EnviItems.Count > 0;

    /// <summary>Takes the owned-item list and builds the panel.</summary>
    public void Init(List<Shop> owned)
    {
        Items = owned;
        InstantiateItemCode();
    }

    public void InstantiateItemCode()
    {
        if (Entry == null || Content == null) return;
        var table = DataManager.LoadEnvItems();
        foreach (var old in EnviItems) if (!old.GameObject.IsDestroyed) GameObject.Destroy(old.GameObject);
        EnviItems.Clear();
        foreach (var record in table)
        {
            var go = GameObject.Instantiate(Entry, Content);
            var e = go.GetComponent<UiEnvItemFin>();
            if (e == null) continue;
            e.UICollection = UICollection;
            e.Effects = Effects;
            EnviItems.Add(e);
            e.Init(record);
            var owned = Items.FirstOrDefault(i => i.ItemCode == record.Index);
            if (owned != null) e.InitCount(owned.ItemCount);
        }
        onBuyEnviItem = () => EnviItems.FirstOrDefault(e => e.EnvItemCode == Itemindex)?.BottneAddCount(1);
        Arrange();
    }

    private void Arrange()
    {
        var shown = EnviItems.Where(e => e.OfferedNow).ToList();
        for (var i = 0; i < shown.Count; i++)
            shown[i].Transform.LocalPosition = new System.Numerics.Vector3((i - (shown.Count - 1) / 2f) * Spacing, 0, 0);
    }

    /// <summary>How many of an item the panel holds, or null when it has no entry for the code (not built yet).</summary>
    public int? HeldCount(string code)
    {
        foreach (var e in EnviItems)
            if (e.EnvItemCode == code && !e.GameObject.IsDestroyed) return e.EnvitemCount;
        return null;
    }

    /// <summary>The shop has sold one of these: one more to use, no report from here.</summary>
    public void BuyEnvitem(string code)
    {
        Itemindex = code;
        onBuyEnviItem();
    }
}
