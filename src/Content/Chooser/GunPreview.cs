using Database;
using Platform.UI;

namespace Content.Chooser;

/// <summary>
/// Makes the live gun of the transferred <see cref="GunSave"/> when its scene starts: the catalogue
/// template copied under this object, named after the save, its look restored, turned slowly for the
/// player to look at.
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
        if (PersistentManager.Instance.TransferObj is not GunSave save)
        {
            Show("No gun was handed to this scene.");
            Debug.LogError("The gun preview needs a GunSave as the transfer value.");
            return;
        }
        var gun = Content.Interface.LiveGuns.Create(save, transform);
        if (gun is null)
        {
            Show($"There is no gun \"{save.gunId}\".");
            return;
        }
        Gun = gun;
        var entry = gun.ModelGun;
        Show($"{entry.TypeName}  ·  {save.name}");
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
