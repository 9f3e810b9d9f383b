using Build;
using Database;
using Platform.UI;

namespace Content.Building;

/// <summary>
/// The top bar's title: the rifle's type and the name of the build, kept up to date when the build is
/// saved under a new name. Once the build on the stand is deleted from the save card the rifle is no
/// longer stored under that name, so the title goes back to the one a rifle not yet saved shows.
/// </summary>
public sealed class BuildTitle : MonoBehaviour
{
    [SerializeField] private Text? _label;
    [NonSerialized] private string? _shownFor;
    [NonSerialized] private bool _shownDeleted;

    public void SetUp(Text label) => _label = label;

    protected override void Update()
    {
        if (_label is null) return;
        var level = LevelManager.Instance;
        var gun = level?.Gun;
        var key = gun is null ? null : gun.gameObject.name;
        var deleted = UIManager.instance?.StandBuildDeleted == true;
        if (key == _shownFor && deleted == _shownDeleted && _shownFor is not null) return;
        _shownFor = key;
        _shownDeleted = deleted;
        if (gun is null || gun.IsDestroyed)
        {
            _label.text = "NO RIFLE";
            return;
        }
        var name = deleted ? GunsPersistent.NewBuildName(gun.GunSave.gunId) : gun.GunSave.name;
        _label.text = $"{level!.ModelGun?.TypeName ?? gun.GunSave.gunId}  ·  {name}";
    }
}
