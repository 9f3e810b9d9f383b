using Game.Ui;
using Platform.UI;

namespace Content.Selection;

/// <summary>
/// What the carousel shows besides the gun: "n / count" under the name, a note when there is nothing to
/// show, and the shown rifle turning slowly on the stage.
/// </summary>
public sealed class CarouselView : MonoBehaviour
{
    public const float DEGREES_PER_SECOND = 18f;

    [SerializeField] private GunSelection? _selection;
    [SerializeField] private Text? _counter;
    [SerializeField] private GameObject? _emptyNote;
    private float _angle;
    [NonSerialized] private (int Index, int Count)? _shownCount;

    public void SetUp(GunSelection selection, Text counter, GameObject emptyNote)
    {
        _selection = selection;
        _counter = counter;
        _emptyNote = emptyNote;
    }

    protected override void Update()
    {
        if (_selection is null) return;
        var tiles = _selection.Tiles;
        var shown = _selection.SelectedGunTile;
        // Written only when the place changes: a quiet frame makes no garbage.
        var count = shown is not null && tiles.Count > 0 ? (IndexOf(tiles, shown) + 1, tiles.Count) : (0, 0);
        if (_counter is not null && count != _shownCount)
        {
            _shownCount = count;
            _counter.text = count.Item2 > 0 ? $"{count.Item1} / {count.Item2}" : string.Empty;
        }
        var empty = _selection.Built && tiles.Count == 0;
        if (_emptyNote is not null && _emptyNote.activeSelf != empty) _emptyNote.SetActive(empty);
        if (shown is null) return;
        // A gentle sway around the three-quarter view, so the rifle's side stays to the camera.
        _angle += Time.deltaTime * DEGREES_PER_SECOND;
        shown.transform.localRotation = MathEx.Euler(0, 180 + 25 * MathF.Sin(_angle * MathEx.DEG2RAD), 0);
    }

    private static int IndexOf(IReadOnlyList<GunTileUI> tiles, GunTileUI tile)
    {
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i] == tile) return i;
        return -1;
    }
}
