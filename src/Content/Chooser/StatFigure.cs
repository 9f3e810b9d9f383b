using System.Globalization;
using Platform.UI;

namespace Content.Chooser;

/// <summary>The figure beside a stat bar: the bar's value as a whole number, counting along while the bar glides.</summary>
public sealed class StatFigure : MonoBehaviour
{
    [SerializeField] private Slider? _bar;
    [SerializeField] private Text? _figure;
    [NonSerialized] private float? _shown;

    public void SetUp(Slider bar, Text figure)
    {
        _bar = bar;
        _figure = figure;
    }

    protected override void LateUpdate()
    {
        if (_bar is null || _figure is null) return;
        // Written only when the whole number changes: a resting bar makes no garbage.
        var value = MathF.Round(_bar.value);
        if (_shown == value) return;
        _shown = value;
        _figure.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
