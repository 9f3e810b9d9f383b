using System.Globalization;
using Platform.UI;

namespace Game.Ui;

/// <summary>One tile of the stats panel: the stat's label and a bar from 0 to <see cref="MaxStatValue"/>.</summary>
public class StatTileUI : MonoBehaviour
{
    [SerializeField] private Text? _nameTxt;
    [SerializeField] private Slider? _slider;
    [SerializeField] private Stat _stat;
    [SerializeField] private float _maxStat;

    /// <summary>Editor set-up: the label and the bar.</summary>
    public void SetUp(Text nameTxt, Slider slider)
    {
        _nameTxt = nameTxt;
        _slider = slider;
    }

    /// <summary>
    /// The stat shown. Writing it sets the label to the stat type's label, title-cased in the current
    /// culture (a word in capitals stays as it is: "POWER"), and the bar to the stat's value.
    /// </summary>
    public Stat Stat
    {
        get => _stat;
        set
        {
            if (_nameTxt is not null) _nameTxt.text = CultureInfo.CurrentCulture.TextInfo.ToTitleCase(value.type.ToFormatString());
            if (_slider is not null) _slider.value = value.value;
            _stat = value;
        }
    }

    /// <summary>The top of the bar; writing it redraws the stored stat against the new top.</summary>
    public float MaxStatValue
    {
        get => _maxStat;
        set
        {
            if (_slider is not null) _slider.maxValue = value;
            Stat = _stat;
            _maxStat = value;
        }
    }
}
