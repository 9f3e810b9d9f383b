using Build;
using Database;
using Platform.UI;

namespace Content.Building;

/// <summary>
/// The top bar's title: the rifle's type and the name of the build, kept up to date when the build is
/// saved under a new name. Once the build on the stand is deleted from the save card the rifle is no
/// longer stored under that name, so the title goes back to the one a rifle not yet saved shows. It keeps
/// to the room before the balance: a name too long for it (a long name in a wide font, or one written by
/// hand into the data folder) is cut short with "...", never drawn over the balance and the buttons.
/// </summary>
public sealed class BuildTitle : MonoBehaviour
{
    public const string CUT = "...";

    [SerializeField] private Text? _label;
    [SerializeField] private Text? _clearOf;
    [SerializeField] private float _gap;
    [NonSerialized] private string? _shownFor;
    [NonSerialized] private bool _shownDeleted;
    [NonSerialized] private float _shownRoom = -1;
    [NonSerialized] private readonly Vector3[] _corners = new Vector3[4];
    [NonSerialized] private string? _measuredText;
    [NonSerialized] private float _measuredWidth;

    /// <summary>
    /// Editor set-up: the label (pinned by its left edge), and the right-aligned text it keeps
    /// <paramref name="gap"/> away from (the balance, whose words grow leftward as the figure does).
    /// </summary>
    public void SetUp(Text label, Text? clearOf = null, float gap = 0)
    {
        _label = label;
        _clearOf = clearOf;
        _gap = gap;
    }

    protected override void Update()
    {
        if (_label is null) return;
        var level = LevelManager.Instance;
        var gun = level?.Gun;
        var key = gun is null ? null : gun.gameObject.name;
        var deleted = UIManager.instance?.StandBuildDeleted == true;
        var room = Room();
        if (key == _shownFor && deleted == _shownDeleted && room == _shownRoom && _shownFor is not null) return;
        _shownFor = key;
        _shownDeleted = deleted;
        _shownRoom = room;
        if (gun is null || gun.IsDestroyed)
        {
            Fit("NO RIFLE", string.Empty, room);
            return;
        }
        var name = deleted ? GunsPersistent.NewBuildName(gun.GunSave.gunId) : gun.GunSave.name ?? string.Empty;
        Fit($"{level!.ModelGun?.TypeName ?? gun.GunSave.gunId}  ·  ", name, room);
    }

    // From the label's left edge to a gap before the words it keeps clear of, in the label's units;
    // unbounded while there is nothing to keep clear of or nothing is laid out yet.
    private float Room()
    {
        var rt = _label!.rectTransform;
        if (_clearOf is null || rt.parent is not RectTransform bar || bar.rect.width <= 0) return float.PositiveInfinity;
        // Screen pixels per unit, from the bar the title stands in.
        bar.GetWorldCorners(_corners);
        var scale = (_corners[3].X - _corners[0].X) / bar.rect.width;
        if (scale <= 0) return float.PositiveInfinity;
        rt.GetWorldCorners(_corners);
        var left = _corners[0].X;
        _clearOf.rectTransform.GetWorldCorners(_corners);
        // Measured again only when the words change (a balance counting up), not every frame.
        if (_clearOf.text != _measuredText)
        {
            _measuredText = _clearOf.text;
            _measuredWidth = _clearOf.preferredWidth;
        }
        var wordsLeft = (_corners[3].X - left) / scale - _measuredWidth;
        // Whole units, so a figure counting up does not cut the title afresh every frame.
        return MathF.Max(0, MathF.Floor(wordsLeft - _gap));
    }

    // The whole name when it fits, else as much of it as fits before "...".
    private void Fit(string prefix, string name, float room)
    {
        var label = _label!;
        if (!float.IsPositiveInfinity(room)) label.rectTransform.sizeDelta = new Vector2(room, label.rectTransform.sizeDelta.Y);
        label.text = prefix + name;
        if (label.preferredWidth <= room) return;
        int lo = 0, hi = name.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            label.text = prefix + name[..mid].TrimEnd() + CUT;
            if (label.preferredWidth <= room) lo = mid;
            else hi = mid - 1;
        }
        label.text = prefix + name[..lo].TrimEnd() + CUT;
    }
}
