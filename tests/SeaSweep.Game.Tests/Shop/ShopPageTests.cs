using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>The shop page as the player reaches and reads it.</summary>
public class ShopPageTests
{
    [Fact]
    public void The_page_sits_at_its_place_in_the_strip_and_the_sea_slides_to_it_and_back()
    {
        using var s = new ShopWorld();
        var page = GameObject.Find(ShopPage.RootName)!;
        Assert.Equal(ShopPage.PageX, page.transform.position.X, 3);
        var camera = GameObject.Find("Canvas")!.GetComponent<Canvas>()!.worldCamera!.transform;
        // The menu bar's shop button opens it; the page's own button goes back to the sea.
        var open = s.link.btnOpen!.GetComponent<Image>()!;
        s.w.Click(open);
        s.w.Seconds(0.5f);
        Assert.Equal(ShopPage.PageX, camera.position.X, 3);
        Assert.True(s.link.isOpen);
        s.w.Click(s.link.btnClose!.GetComponent<Image>()!);
        s.w.Seconds(0.5f);
        Assert.Equal(0f, camera.position.X, 3);
        Assert.False(s.link.isOpen);
    }

    [Fact]
    public void Every_worded_text_of_the_page_entries_and_popup_comes_from_the_table_in_both_languages()
    {
        using var s = new ShopWorld();
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        s.Open("5001");
        s.Open("6702");
        var shopPage = GameObject.Find(ShopPage.RootName)!;
        var sections = GameObject.Find("Shop View")!.GetComponent<ShopTabs>()!;
        // The items bought are fitted on the item half of the book page.
        var bookPage = GameObject.Find(CollectionPage.PageName)!;
        bookPage.GetComponent<Inventory>()!.ButtonClick(CollectionPage.ItemHalf);
        var itemSections = GameObject.Find(ItemsView.ViewName)!.GetComponent<ShopTabs>()!;
        var views = Enumerable.Range(0, 6).Select(i => (shopPage, sections, i)).Concat(Enumerable.Range(0, 4).Select(i => (bookPage, itemSections, i)));
        foreach (var lang in new[] { 1, 0 })
        {
            m.SetLangIndex(lang);
            var checkedTexts = 0;
            foreach (var (page, tabs, k) in views)
            {
                tabs.Select(k);
                s.w.Frames(1);
                // What a player sees: the texts of the shown views, entries and popups.
                foreach (var t in page.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy))
                {
                    var script = t.gameObject.GetComponent<LocalizeScript>();
                    if (script == null)
                    {
                        Assert.False(t.text.Any(char.IsLetter), $"\"{t.text}\" ({t.gameObject.name}) is placed without a key");
                        continue;
                    }
                    var key = int.Parse(script.textKey, NumberStyles.None, CultureInfo.InvariantCulture);
                    Assert.False(string.IsNullOrWhiteSpace(ShippedLang.Text(key, 1 - lang)), $"key {key} has both languages");
                    Assert.Equal(ShippedLang.Text(key, lang), t.text);
                    checkedTexts++;
                }
            }
            Assert.True(checkedTexts > 100, $"only {checkedTexts} texts");
        }
        Assert.Equal("Sailing Vessel", ShippedLang.Text(int.Parse(s.Entry("5001").shopItemData!.langIndex_name, CultureInfo.InvariantCulture), 1));
    }

    [Fact]
    public void An_environment_entry_shows_how_many_are_held_and_other_entries_show_no_count()
    {
        using var s = new ShopWorld();
        EnvHeldChip Chip(string code) => s.Entry(code).gameObject.GetComponentInChildren<EnvHeldChip>(includeInactive: true)!;
        float Alpha(string code) => Chip(code).count!.color.a;
        s.ShowSection("5001");
        Assert.Equal(0f, Alpha("5001"));
        s.ShowSection("6502");
        Assert.Equal(0f, Alpha("6502"));
        s.SetCycle(1000);
        var popup = s.Open("6502");
        popup.BuyWithCycle();
        s.Answered(popup);
        s.w.Frames(2);
        Assert.Equal("1", Chip("6502").count!.text);
        Assert.Equal(1f, Alpha("6502"));
        var second = s.Open("6502");
        second.BuyWithCycle();
        s.Answered(second);
        s.w.Frames(2);
        Assert.Equal("2", Chip("6502").count!.text);
    }

    [Fact]
    public void Using_an_environment_item_in_the_sky_view_lowers_the_shops_held_chip_as_on_the_panel_and_the_server()
    {
        using var s = new ShopWorld();
        EnvHeldChip Chip(string code) => s.Entry(code).gameObject.GetComponentInChildren<EnvHeldChip>(includeInactive: true)!;
        var panel = GameObject.FindObjectOfType<SeaSweep.Game.Environment.UIEnvPopUp>(includeInactive: true)!;
        var dolphin = panel.enviItems.Single(e => e.envItemCode == SeaSweep.Game.Environment.UiEnvItemFin.Dolphin);
        s.SetCycle(1000);
        s.ShowSection("6502");
        var bought = s.Open("6502");
        bought.BuyWithCycle();
        s.Answered(bought);
        s.w.Frames(2);
        Assert.Equal("1", Chip("6502").count!.text);
        Assert.Equal(1, dolphin.envitemCount);

        dolphin.Use();
        s.w.Frames(2);
        Assert.Equal(0, dolphin.envitemCount);
        Assert.Equal("0", Chip("6502").count!.text);
        Assert.Equal(0f, Chip("6502").count!.color.a);
        Assert.Equal(0, s.ServerItems().GetValueOrDefault("6502"));
    }

    [Fact]
    public void Prices_and_the_cycle_held_show_thousands_separators()
    {
        using var s = new ShopWorld();
        s.SetCycle(47500);
        s.w.Frames(1);
        Assert.Equal("47,500", s.shop.txtUserCycle!.text);
        Assert.Equal("12,000", s.Entry("5004").cycleText!.text);
        Assert.Equal("8,800", s.Entry("6703").debrisText!.text);
        Assert.Equal("300", s.Entry("6500").cycleText!.text);
    }
}
