using Database;
using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// Shows the live gun the building scene's level manager made from the transferred <see cref="GunSave"/>
/// (named after the save, its look restored), turned slowly for the player to look at.
/// </summary>
public class GunPreview : MonoBehaviour
{
    [SerializeField] private Text? _caption;
    [SerializeField] private float _degreesPerSecond = 12f;

    public void SetUp(Text caption) => _caption = caption;

    /// <summary>The gun made, or none when the transfer value named no gun of the catalogue.</summary>
    public Game.Gun? Gun { get; private set; }

    protected override void Awake()
    {
        // The building scene's level manager (made before this object) has created the gun of the save.
        var level = global::Build.LevelManager.Instance;
        if (level is null || level.IsDestroyed || level.Gun is not { } gun)
        {
            var save = level?.Save ?? default;
            Show(string.IsNullOrEmpty(save.gunId) ? "No gun was handed to this scene." : $"There is no gun \"{save.gunId}\".");
            return;
        }
        gun.transform.SetParent(transform, false);
        gun.transform.localPosition = Vector3.Zero;
        Gun = gun;
        Show($"{level.ModelGun?.TypeName}  ·  {level.Save.name}");
    }

    [NonSerialized] private bool _centred;

    protected override void Update()
    {
        if (Gun is null) return;
        if (!_centred && Gun.Initialized)
        {
            // Turn about the middle of the rifle, not about its receiver.
            var bounds = Content.Art.SoftwareRenderer.VisibleBounds(Gun.gameObject);
            Gun.transform.position -= bounds.center - transform.position;
            _centred = true;
        }
        transform.localRotation = MathEx.Euler(0, _degreesPerSecond * Time.deltaTime, 0) * transform.localRotation;
    }

    private void Show(string text)
    {
        if (_caption is not null) _caption.text = text;
    }
}
