using Build;
using Platform.UI;

namespace Content.Building;

/// <summary>The top bar's title: the rifle's type and the name of the build, kept up to date when the build is saved under a new name.</summary>
public sealed class BuildTitle : MonoBehaviour
{
    [SerializeField] private Text? _label;
    [NonSerialized] private string? _shownFor;

    public void SetUp(Text label) => _label = label;

    protected override void Update()
    {
        if (_label is null) return;
        var level = LevelManager.Instance;
        var gun = level?.Gun;
        var key = gun is null ? null : gun.gameObject.name;
        if (key == _shownFor && _shownFor is not null) return;
        _shownFor = key;
        _label.text = gun is null || gun.IsDestroyed
            ? "NO RIFLE"
            : $"{level!.ModelGun?.TypeName ?? gun.GunSave.gunId}  ·  {gun.GunSave.name}";
    }
}
