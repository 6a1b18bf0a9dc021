/*
 * Drives the shop through a ShopWorld, which signs a player in and loads the in-game scene with
 * the shop built from the server's list. The tests click, open popups and buy as a player would,
 * then read the texts, chips and camera position that result. A purchase needs a fixed order: set
 * the cycle, open the popup, buy, wait for the server's answer, then run frames before reading the
 * page. One test also follows an item into the environment panel and to the server, so that the
 * three counts are held against each other.
 */
using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>The shop page as the player reaches and reads it.</summary>
public class ShopPageTests
{
    [Fact]
    public void ThePageSitsAtItsPlaceInTheStripAndTheSeaSlidesToItAndBack()
    {
        using var s = new ShopWorld();
        var page = GameObject.Find(ShopPage.RootName)!;
        Assert.Equal(ShopPage.PageX, page.Transform.Position.X, 3);
        // The slide moves the canvas's camera and not the page, so the camera's X tells which page
        // is in view: PageX for the shop, 0 for the sea.
        var camera = GameObject.Find("Canvas")!.GetComponent<Canvas>()!.WorldCamera!.Transform;
        // The menu bar's shop button opens it; the page's own button goes back to the sea.
        var open = s.Link.BtnOpen!.GetComponent<Image>()!;
        s.W.Click(open);
        // Half a second of game time lets the slide finish; read sooner, the camera could still be
        // between the two pages.
        s.W.Seconds(0.5f);
        Assert.Equal(ShopPage.PageX, camera.Position.X, 3);
        Assert.True(s.Link.IsOpen);
        s.W.Click(s.Link.BtnClose!.GetComponent<Image>()!);
        s.W.Seconds(0.5f);
        Assert.Equal(0f, camera.Position.X, 3);
        Assert.False(s.Link.IsOpen);
    }

    [Fact]
    public void EveryWordedTextOfThePageEntriesAndPopupComesFromTheTableInBothLanguages()
    {
        using var s = new ShopWorld();
        var m = new GameObject("LangManager").AddComponent<LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        // Both popups are left open so that their texts can be among the active ones read below.
        s.Open("5001");
        s.Open("6702");
        var shopPage = GameObject.Find(ShopPage.RootName)!;
        var sections = GameObject.Find("Shop View")!.GetComponent<ShopTabs>()!;
        // The items bought are fitted on the item half of the book page.
        var bookPage = GameObject.Find(CollectionPage.PageName)!;
        bookPage.GetComponent<Inventory>()!.ButtonClick(CollectionPage.ItemHalf);
        var itemSections = GameObject.Find(ItemsView.ViewName)!.GetComponent<ShopTabs>()!;
        // Six shop sections and four item sections make ten views. The query is lazy, so each
        // language pass walks all ten again.
        var views = Enumerable.Range(0, 6).Select(i => (shopPage, sections, i)).Concat(Enumerable.Range(0, 4).Select(i => (bookPage, itemSections, i)));
        // Language 1 comes first and 0 second, so the second pass also proves that texts already
        // on screen change when the language does.
        foreach (var lang in new[] { 1, 0 })
        {
            m.SetLangIndex(lang);
            var checkedTexts = 0;
            foreach (var (page, tabs, k) in views)
            {
                tabs.Select(k);
                s.W.Frames(1);
                // What a player sees: the texts of the shown views, entries and popups.
                foreach (var t in page.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy))
                {
                    var script = t.GameObject.GetComponent<LocalizeScript>();
                    if (script == null)
                    {
                        // A text without a key may hold only digits and signs: "12,000" passes,
                        // while a single letter of any script fails.
                        Assert.False(t.Value.Any(char.IsLetter), $"\"{t.Value}\" ({t.GameObject.Name}) is placed without a key");
                        continue;
                    }
                    // NumberStyles.None accepts bare digits only, so a key with a sign or a space
                    // throws and fails the test.
                    var key = int.Parse(script.TextKey, NumberStyles.None, CultureInfo.InvariantCulture);
                    // 1 - lang is the other language, so a key filled in for only one of them is
                    // caught.
                    Assert.False(string.IsNullOrWhiteSpace(ShippedLang.Text(key, 1 - lang)), $"key {key} has both languages");
                    Assert.Equal(ShippedLang.Text(key, lang), t.Value);
                    checkedTexts++;
                }
            }
            // The count starts again for each language. Without this floor the test would pass on
            // a page where the loop found nothing to check.
            Assert.True(checkedTexts > 100, $"only {checkedTexts} texts");
        }
        // The loop only compares the page with the table, so it would not notice two swapped
        // languages; this known word pins index 1 to English.
        Assert.Equal("Sailing Vessel", ShippedLang.Text(int.Parse(s.Entry("5001").ShopItemData!.LangIndexName, CultureInfo.InvariantCulture), 1));
    }

    [Fact]
    public void AnEnvironmentEntryShowsHowManyAreHeldAndOtherEntriesShowNoCount()
    {
        using var s = new ShopWorld();
        EnvHeldChip Chip(string code) => s.Entry(code).GameObject.GetComponentInChildren<EnvHeldChip>(includeInactive: true)!;
        float Alpha(string code) => Chip(code).Count!.Color.A;
        s.ShowSection("5001");
        // An entry outside the environment section has the chip too; it is hidden by a transparent
        // count, not by a missing object.
        Assert.Equal(0f, Alpha("5001"));
        s.ShowSection("6502");
        Assert.Equal(0f, Alpha("6502"));
        // The amount has to cover both purchases below, since the second one is paid from what the
        // first leaves.
        s.SetCycle(1000);
        var popup = s.Open("6502");
        popup.BuyWithCycle();
        s.Answered(popup);
        s.W.Frames(2);
        Assert.Equal("1", Chip("6502").Count!.Value);
        Assert.Equal(1f, Alpha("6502"));
        var second = s.Open("6502");
        second.BuyWithCycle();
        s.Answered(second);
        s.W.Frames(2);
        Assert.Equal("2", Chip("6502").Count!.Value);
    }

    [Fact]
    public void UsingAnEnvironmentItemInTheSkyViewLowersTheShopsHeldChipAsOnThePanelAndTheServer()
    {
        using var s = new ShopWorld();
        EnvHeldChip Chip(string code) => s.Entry(code).GameObject.GetComponentInChildren<EnvHeldChip>(includeInactive: true)!;
        // The panel is looked up with inactive objects included, as it need not be showing while
        // the shop is used.
        var panel = GameObject.FindObjectOfType<SeaSweep.Game.Environment.UIEnvPopUp>(includeInactive: true)!;
        var dolphin = panel.EnviItems.Single(e => e.EnvItemCode == SeaSweep.Game.Environment.UiEnvItemFin.Dolphin);
        s.SetCycle(1000);
        s.ShowSection("6502");
        var bought = s.Open("6502");
        bought.BuyWithCycle();
        s.Answered(bought);
        s.W.Frames(2);
        Assert.Equal("1", Chip("6502").Count!.Value);
        Assert.Equal(1, dolphin.EnvitemCount);

        dolphin.Use();
        s.W.Frames(2);
        // Buying raised the count from 0 to 1 and one use takes it back. At zero the chip's text
        // still reads "0" but is transparent.
        Assert.Equal(0, dolphin.EnvitemCount);
        Assert.Equal("0", Chip("6502").Count!.Value);
        Assert.Equal(0f, Chip("6502").Count!.Color.A);
        // ServerItems settles the waiting reports before it asks. A missing code counts as 0, so
        // the server may keep an empty row or drop it.
        Assert.Equal(0, s.ServerItems().GetValueOrDefault("6502"));
    }

    [Fact]
    public void PricesAndTheCycleHeldShowThousandsSeparators()
    {
        using var s = new ShopWorld();
        s.SetCycle(47500);
        s.W.Frames(1);
        Assert.Equal("47,500", s.Shop.TxtUserCycle!.Value);
        Assert.Equal("12,000", s.Entry("5004").CycleText!.Value);
        Assert.Equal("8,800", s.Entry("6703").DebrisText!.Value);
        Assert.Equal("300", s.Entry("6500").CycleText!.Value);
    }
}
