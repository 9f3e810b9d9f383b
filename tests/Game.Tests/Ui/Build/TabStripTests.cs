/*
 * Checks a tab strip that swaps button looks, shows the pressed tab's page and remembers the
 * pressed index in the stored settings. Make builds the buttons, pages and looks under one canvas
 * and then activates the strip. Each test writes the remembered index before calling Make, because
 * the strip has to find it by the first frame.
 */
using Game.Tests.Persistence;
using Game.Ui;
using Platform.UI;
using Rifleworks.Testing;

namespace Game.Tests.Ui.Build;

public class TabStripTests
{
    /// <summary>A strip of tabs "Tab1".."TabN" with pages "Page1".."PageN", all pages hidden, under one canvas.</summary>
    private static (SetSpriteToButton Strip, Button[] Buttons, GameObject[] Pages, Sprite[] Looks) Make(int tabs, int looks)
    {
        var canvas = UiFactory.Canvas("TabCanvas").transform;
        var buttons = Enumerable.Range(1, tabs).Select(n => UiFactory.Button(canvas, "Tab" + n, "TAB " + n, Color.white, Color.black)).ToArray();
        var pages = Enumerable.Range(1, tabs).Select(n =>
        {
            var page = UiFactory.Element(canvas, "Page" + n).gameObject;
            page.SetActive(false);
            return page;
        }).ToArray();
        var sprites = Enumerable.Range(0, looks).Select(i => new Sprite(Texture2D.Solid(new Color(i, i, i), "Look" + i), new Rect(0, 0, 1, 1), "Look" + i, 1f)).ToArray();
        var holder = new GameObject("Tabs");
        holder.transform.SetParent(canvas, false);
        // Kept inactive while the component is added and its fields are filled, so its start-up
        // callbacks run only at SetActive(true) and see the finished setup.
        holder.SetActive(false);
        var strip = holder.AddComponent<SetSpriteToButton>();
        strip.NumberOFItems = tabs;
        strip.SpriteName_ = "Page";
        strip.ButtonName_ = "Tab";
        strip.buttonSprites = sprites;
        holder.SetActive(true);
        return (strip, buttons, pages, sprites);
    }

    private static Sprite? Look(Button b) => b.GetComponent<Image>()!.sprite;

    [Fact]
    public void The_stored_tab_gets_the_selected_look_before_the_first_frame_and_a_press_switches_page_and_look()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        var key = "bt" + SceneManager.GetActiveScene().buildIndex + "Tabs";
        Database.DataManager.SetInt(key, 2);
        var (strip, buttons, pages, looks) = Make(3, 2);
        game.Step();
        // The stored index counts from zero, so 2 means Tab3. It decides only the look: the page
        // that opens is still the first.
        Assert.Same(looks[1], Look(buttons[2]));
        Assert.True(pages[0].activeSelf, "with no page open the first one opens");

        buttons[1].onClick.Invoke();
        Assert.Equal([false, true, false], pages.Select(p => p.activeSelf));
        Assert.Equal([looks[0], looks[1], looks[0]], buttons.Select(Look));
        Assert.Equal(1, Database.DataManager.GetInt(key, -1));
        // Despite its name, sprites holds the page objects, found by the "Page" prefix.
        Assert.Same(pages[0], strip.sprites[0]);
    }

    [Fact]
    public void With_a_single_look_the_stored_tab_is_not_restored()
    {
        using var store = new StoreFolder();
        var game = store.Game;
        Database.DataManager.SetInt("bt" + SceneManager.GetActiveScene().buildIndex + "Tabs", 2);
        var (_, buttons, _, looks) = Make(3, 1);
        game.Step();
        // Index 2 is stored here too, yet no button receives even the one look there is.
        Assert.All(buttons, b => Assert.NotSame(looks[0], Look(b)));
    }
}
