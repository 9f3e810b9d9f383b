using Game.Ui;
using Platform.UI;

namespace Content.Guns;

/// <summary>
/// The buttons the build screen floats over a gun's parts, as the gun builder's editor data: one for a
/// part choice and one, in the finish colours, for a material choice. Each writes its builder's name on
/// its label. They are templates, kept with the gun templates and copied by the build screen.
/// </summary>
internal static class PartButtons
{
    public const string PART_BUTTON = "PartButton";
    public const string FINISH_BUTTON = "FinishButton";

    private static readonly Color PART = new(0.12f, 0.13f, 0.15f, 0.88f);
    private static readonly Color FINISH = new(0.30f, 0.24f, 0.14f, 0.88f);
    private static readonly Color LABEL = new(0.95f, 0.92f, 0.84f, 1f);

    public static BuildButtonWithAutoText Make(Transform holder, string name, bool finish)
    {
        var rt = UiFactory.Element(holder, name);
        rt.sizeDelta = new Vector2(170, 44);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = finish ? FINISH : PART;
        var button = rt.gameObject.AddComponent<BuildButtonWithAutoText>();
        button.targetGraphic = img;
        var label = UiFactory.Text(rt, "Text", string.Empty, 18, LABEL, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Stretch(4);
        return button;
    }
}
