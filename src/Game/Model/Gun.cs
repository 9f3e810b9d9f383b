using System.Collections;

namespace Game;

/// <summary>
/// The component at the root of every gun template: the handle through which the game reaches the
/// gun's builder, its catalogue record and stats, the save it was made from, and the saving of its
/// look. In the shooting scene it also runs the firing cycle (inert while <see cref="EnableSimulation"/> is false).
/// </summary>
public partial class Gun : SceneBehaviour
{
    public enum State
    {
        None = 0,
        Loading = 1,
        Reload = 2,
        Fire = 3,
    }

    [SerializeField] private GunBuilder? _gunBuilder;
    [SerializeField] protected int maxBullet;
    [SerializeField] protected float fireDelay;
    [SerializeField] protected bool autoLoad = true;
    [SerializeField] protected bool continues;
    [SerializeField] protected GameObject? loadedBulletEffect;
    [SerializeField] protected GameObject? loadedBulletEffectHead;
    [SerializeField] private string _gunId = string.Empty;
    [SerializeField] private GameObject? _magBullet;
    [SerializeField] protected Animation? anim;
    [SerializeField] protected AnimationClip? fireClip;
    [SerializeField] protected AnimationClip? reloadClip;
    [SerializeField] protected AnimationClip? loadClip;
    [SerializeField] protected Trigger? trigger;
    [SerializeField] protected ShootDetailsProvider? shootDetailsProvider;
    [SerializeField] protected ParticleSystem? muzzleFlashParticles;
    [SerializeField] protected ParticleSystem? ejectBullet;
    [SerializeField] protected ParticleSystem? ejectShell;
    [SerializeField] protected AudioClip?[] soundEffectsAudioClips = [];
    [SerializeField] protected AudioClip? shotAudioClip;
    [SerializeField] protected AudioClip? shotAudioClipSilencer;
    [SerializeField] protected AudioClip? sliderBackAudioClip;
    [SerializeField] protected AudioClip? sliderForwardAudioClip;
    [SerializeField] protected AudioClip? magOutAudioClip;
    [SerializeField] protected AudioClip? magInAudioClip;

    private bool _loaded;

    /// <summary>Editor set-up: the builder and the magazine.</summary>
    public void SetUpGun(GunBuilder? gunBuilder, int maxBullet, float fireDelay = 0f, bool autoLoad = true, bool continues = false)
    {
        _gunBuilder = gunBuilder;
        this.maxBullet = maxBullet;
        this.fireDelay = fireDelay;
        this.autoLoad = autoLoad;
        this.continues = continues;
    }

    /// <summary>Editor set-up: the chambered-cartridge effect, its bullet head and the magazine's top cartridge.</summary>
    public void SetUpEffects(GameObject? loadedBulletEffect, GameObject? loadedBulletEffectHead, GameObject? magBullet)
    {
        this.loadedBulletEffect = loadedBulletEffect;
        this.loadedBulletEffectHead = loadedBulletEffectHead;
        _magBullet = magBullet;
    }

    /// <summary>Editor set-up: the clip player and its firing, magazine-change and slide clips, the trigger part and the muzzle details.</summary>
    public void SetUpFiring(Animation? anim, AnimationClip? fireClip, AnimationClip? reloadClip, AnimationClip? loadClip, Trigger? trigger, ShootDetailsProvider? shootDetailsProvider)
    {
        this.anim = anim;
        this.fireClip = fireClip;
        this.reloadClip = reloadClip;
        this.loadClip = loadClip;
        this.trigger = trigger;
        this.shootDetailsProvider = shootDetailsProvider;
    }

    /// <summary>Editor set-up: the muzzle flash and the emitters of ejected live cartridges and empty cases.</summary>
    public void SetUpParticles(ParticleSystem? muzzleFlashParticles, ParticleSystem? ejectBullet, ParticleSystem? ejectShell)
    {
        this.muzzleFlashParticles = muzzleFlashParticles;
        this.ejectBullet = ejectBullet;
        this.ejectShell = ejectShell;
    }

    /// <summary>Editor set-up: the shot (plain and silenced), slide and magazine sounds, and the numbered extra sounds.</summary>
    public void SetUpSounds(AudioClip? shot, AudioClip? shotSilencer, AudioClip? sliderBack, AudioClip? sliderForward,
        AudioClip? magOut, AudioClip? magIn, AudioClip?[]? soundEffects = null)
    {
        shotAudioClip = shot;
        shotAudioClipSilencer = shotSilencer;
        sliderBackAudioClip = sliderBack;
        sliderForwardAudioClip = sliderForward;
        magOutAudioClip = magOut;
        magInAudioClip = magIn;
        soundEffectsAudioClips = soundEffects ?? [];
    }

    public Trigger? Trigger => trigger;

    /// <summary>Where the muzzle flash belongs for the parts fitted now (nothing behind a silencer).</summary>
    protected Transform? FirePoint => shootDetailsProvider?.MuzzleFlashPoint;

    protected bool isSilencer => shootDetailsProvider?.isSilencer ?? false;

    /// <summary>The catalogue id of the template; the catalogue stamps it on every lookup.</summary>
    public string GunId { get => _gunId; set => _gunId = value ?? string.Empty; }

    /// <summary>The save this instance was made from; set by its creator.</summary>
    public GunSave GunSave { get; set; }

    /// <summary>Cartridges left in the magazine, not counting the chambered one.</summary>
    public int CurrentNonLoadBullet { get; private set; }

    public int MaxBullet => maxBullet;

    public State CurrentState { get; set; }

    public bool Continues => continues;

    /// <summary>Only the shooting scene turns the firing cycle on.</summary>
    public bool EnableSimulation { get; set; }

    public IGunBuilder? GunBuilder => _gunBuilder;

    /// <summary>A cartridge is chambered; the chambered-cartridge effect shows exactly then.</summary>
    public bool Loaded
    {
        get => _loaded;
        private set
        {
            _loaded = value;
            if (loadedBulletEffect is not null) loadedBulletEffect.SetActive(value);
        }
    }

    /// <summary>The catalogue record of this gun's id.</summary>
    public Model.Gun ModelGun => Model.Gun.GetGunById(GunId);

    public IReadOnlyList<Stat> Stats => ModelGun.Stats;

    /// <summary>Saves the builder's choices, then writes the whole look of the gun.</summary>
    public void Save()
    {
        (_gunBuilder as ISaveable)?.Save();
        GetComponent<Database.SaveAndRestore>()?.Save();
    }

    /// <summary>Hands the builder its gun, fills the magazine, chambers silently if the cycle is on, waits a frame.</summary>
    protected override IEnumerator InitMe()
    {
        if (_gunBuilder is not null) _gunBuilder.gun = this;
        CurrentNonLoadBullet = maxBullet;
        Load(false);
        yield return null;
    }
}
