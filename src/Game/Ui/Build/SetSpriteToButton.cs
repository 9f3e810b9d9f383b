/*
 * Builds its page and button arrays in Awake by looking up numbered object names under the
 * hierarchy root, so the scene's names must match the two prefixes. Start then restores the stored
 * look and scroll position. A press runs SetClick, which switches pages and looks through
 * MultipleActive and then stores the index. Names and clicks count from 1, arrays and the stored
 * value from 0.
 */
using System.Globalization;
using Database;
using Platform.UI;

namespace Game.Ui;

/// <summary>
/// A strip of tabs: pressing tab n shows page n and gives its button the selected look. The chosen tab
/// (per scene and object) and the strip's scroll position are remembered in the key-value store.
/// </summary>
public class SetSpriteToButton : MonoBehaviour
{
    public int NumberOFItems;
    public string SpriteName_ = string.Empty;
    public string ButtonName_ = string.Empty;
    [NonSerialized] public GameObject?[] sprites = [];
    [NonSerialized] public GameObject?[] buttons = [];
    /// <summary>
    /// Index 0 is the normal look, index 1 the selected one; with a single sprite both states use
    /// it.
    /// </summary>
    public Sprite?[] buttonSprites = [];
    [NonSerialized] public ScrollRect? thisScroll;

    /// <summary>
    /// Build index 3 and an object named Tabs give "bt3Tabs", so renaming the object or reordering
    /// scenes loses the stored tab.
    /// </summary>
    private string TabKey => "bt" + SceneManager.GetActiveScene().buildIndex.ToString(CultureInfo.InvariantCulture) + gameObject.name;

    private string ScrollKey => "sc" + GetInstanceID().ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        sprites = new GameObject?[NumberOFItems];
        buttons = new GameObject?[NumberOFItems];
        thisScroll = GetComponent<ScrollRect>();
        for (var n = 1; n <= NumberOFItems; n++)
        {
            sprites[n - 1] = FindByName(SpriteName_ + n.ToString(CultureInfo.InvariantCulture));
            buttons[n - 1] = FindByName(ButtonName_ + n.ToString(CultureInfo.InvariantCulture));
            // The loop variable is shared by the closures; capturing n itself would make every
            // button pass NumberOFItems + 1.
            var number = n;
            buttons[n - 1]?.GetComponent<Button>()?.onClick.AddListener(() => SetClick(number));
        }
        thisScroll?.onValueChanged.AddListener(SaveScrollRectPosition);
    }

    /// <summary>
    /// Depth-first from the root, inactive objects included; the first match wins, and null leaves
    /// an empty slot that later code skips.
    /// </summary>
    private GameObject? FindByName(string name)
    {
        var root = transform.root;
        return Find(root, name);

        static GameObject? Find(Transform t, string name)
        {
            if (t.name == name) return t.gameObject;
            for (var i = 0; i < t.childCount; i++)
                if (Find(t.GetChild(i), name) is { } found) return found;
            return null;
        }
    }

    protected override void Start()
    {
        if (!sprites.Any(s => s is { activeSelf: true }) && sprites.Length > 0) sprites[0]?.SetActive(true);
        if (buttonSprites.Length > 1)
        {
            var chosen = DataManager.GetInt(TabKey, 0);
            if (chosen >= 0 && chosen < buttons.Length) SetLook(buttons[chosen], true);
        }
        if (thisScroll is not null)
            thisScroll.normalizedPosition = new Vector2(DataManager.GetFloat(ScrollKey, 0f), 0f);
    }

    /// <summary>Tab <paramref name="number"/> (from 1) was pressed.</summary>
    public void SetClick(int number)
    {
        MultipleActive(number - 1);
        DataManager.SetInt(TabKey, number - 1);
    }

    /// <summary>
    /// Takes an index from 0 and stores nothing; one outside the array hides every page.
    /// </summary>
    public void MultipleActive(int number)
    {
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i]?.SetActive(i == number);
            if (i < buttons.Length) SetLook(buttons[i], i == number);
        }
    }

    public void SaveScrollRectPosition(Vector2 position) => DataManager.SetFloat(ScrollKey, position.X);

    private void SetLook(GameObject? button, bool selected)
    {
        if (button?.GetComponent<Image>() is not { } image || buttonSprites.Length == 0) return;
        image.sprite = selected && buttonSprites.Length > 1 ? buttonSprites[1] : buttonSprites[0];
    }
}
