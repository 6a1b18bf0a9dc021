using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Environment;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>The sky view's panel of environment items, one entry per item of the table, with the counts held.</summary>
public sealed class UIEnvPopUp : Component
{
    public List<Shop> items = new();
    [Needs] public Template entry = null!;
    [Needs] public Transform content = null!;
    public List<UiEnvItemFin> enviItems = new();
    public string itemindex = "";
    // What buying does for the item the popup was opened for; each opening sets it anew.
    private Action onBuyEnviItem = () => { };
    [Needs] public UICollection uICollection = null!;
    /// <summary>The effects the entries show, handed to each entry.</summary>
    [Needs] public EnvironmentEffects effects = null!;
    // The entries on offer now stand in one centred row, this far apart (reference pixels).
    public float spacing = 146f;

    public bool built => enviItems.Count > 0;

    /// <summary>Takes the owned-item list and builds the panel.</summary>
    public void Init(List<Shop> owned)
    {
        items = owned;
        InstantiateItemCode();
    }

    public void InstantiateItemCode()
    {
        if (entry == null || content == null) return;
        var table = DataManager.LoadEnvItems();
        foreach (var old in enviItems) if (!old.gameObject.isDestroyed) GameObject.Destroy(old.gameObject);
        enviItems.Clear();
        foreach (var record in table)
        {
            var go = GameObject.Instantiate(entry, content);
            var e = go.GetComponent<UiEnvItemFin>();
            if (e == null) continue;
            e.uICollection = uICollection;
            e.effects = effects;
            enviItems.Add(e);
            e.Init(record);
            var owned = items.FirstOrDefault(i => i.item_code == record.index);
            if (owned != null) e.InitCount(owned.item_count);
        }
        onBuyEnviItem = () => enviItems.FirstOrDefault(e => e.envItemCode == itemindex)?.BottneAddCount(1);
        Arrange();
    }

    private void Arrange()
    {
        var shown = enviItems.Where(e => e.offeredNow).ToList();
        for (var i = 0; i < shown.Count; i++)
            shown[i].transform.localPosition = new System.Numerics.Vector3((i - (shown.Count - 1) / 2f) * spacing, 0, 0);
    }

    /// <summary>How many of an item the panel holds, or null when it has no entry for the code (not built yet).</summary>
    public int? HeldCount(string code)
    {
        foreach (var e in enviItems)
            if (e.envItemCode == code && !e.gameObject.isDestroyed) return e.envitemCount;
        return null;
    }

    /// <summary>The shop has sold one of these: one more to use, no report from here.</summary>
    public void BuyEnvitem(string code)
    {
        itemindex = code;
        onBuyEnviItem();
    }
}
