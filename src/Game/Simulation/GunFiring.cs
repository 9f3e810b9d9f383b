using System.Collections;

namespace Game;

/// <summary>
/// The firing side of the gun: four states (waiting, working the slide, changing the magazine, firing),
/// a magazine of <see cref="MaxBullet"/> cartridges and one chamber. Requests that arrive while the gun
/// is busy are dropped, never queued. The animation clips call back the clip-event operations below
/// for the sounds, the ejected cases and the visible cartridges.
/// </summary>
public partial class Gun
{
    /// <summary>Logged when a shot's sound slot is empty; the shot still happens.</summary>
    public const string EMPTY_CLIP_ERROR = "Audio Clip is Empty!";

    /// <summary>The projectile template; the firing cycle spawns one per shot only when the scene armed the gun (see <see cref="ArmShots"/>).</summary>
    [SerializeField] protected Bullet? bullet;

    [NonSerialized] private bool _triggering;
    [NonSerialized] private IShotAim? _aim;
    [NonSerialized] private CaseBody? _shellBody;
    [NonSerialized] private CaseBody? _cartridgeBody;
    [NonSerialized] private Transform? _bodiesParent;
    [NonSerialized] private ShotPools? _pools;
    [NonSerialized] private WaitForSeconds? _fireWait;

    /// <summary>Raised once per shot, in the frame of the shot, with the spawned projectile (none when the gun spawns none).</summary>
    public event Action<Gun, Bullet?>? Shot;

    /// <summary>Shots fired since the gun was made.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>
    /// The trigger is held. While the firing cycle is off it stays false whatever is set; while it is on,
    /// only a change from released to held starts a fire routine (a release is noticed by the routine).
    /// </summary>
    public bool Triggering
    {
        get => _triggering;
        set
        {
            if (!EnableSimulation)
            {
                _triggering = false;
                return;
            }
            if (value == _triggering) return;
            _triggering = value;
            if (value) StartCoroutine(FireEnumerator());
        }
    }

    /// <summary>The point shots leave from: the fitted muzzle device's, a silencer's included.</summary>
    public Transform? MuzzlePoint => shootDetailsProvider?.MuzzlePoint ?? transform;

    /// <summary>A silencer is fitted now.</summary>
    public bool IsSilenced => isSilencer;

    public ParticleSystem? MuzzleFlashParticles => muzzleFlashParticles;

    public ParticleSystem? EjectShellParticles => ejectShell;

    public ParticleSystem? EjectBulletParticles => ejectBullet;

    /// <summary>
    /// Scene set-up for a range: each shot spawns a copy of <paramref name="projectile"/> from the muzzle
    /// along the direction <paramref name="aim"/> gives, and every ejected case or live cartridge also
    /// leaves a physical body (copies of the given templates) under <paramref name="bodiesParent"/>.
    /// With <paramref name="pools"/> the copies are taken from the range's pools of those templates
    /// instead of being made per shot.
    /// </summary>
    public void ArmShots(Bullet? projectile, IShotAim? aim, CaseBody? shellBody = null, CaseBody? cartridgeBody = null, Transform? bodiesParent = null, ShotPools? pools = null)
    {
        bullet = projectile;
        _aim = aim;
        _shellBody = shellBody;
        _cartridgeBody = cartridgeBody;
        _bodiesParent = bodiesParent;
        _pools = pools;
    }

    /// <summary>Works the slide (when the firing cycle is on): chambers a cartridge into an empty chamber.</summary>
    public void Load(bool animateIfCan)
    {
        if (EnableSimulation) StartCoroutine(LoadEnumerator(animateIfCan));
    }

    /// <summary>Changes the magazine for a full one (when the firing cycle is on); the chamber is left as it is.</summary>
    public void Reload()
    {
        if (EnableSimulation) StartCoroutine(ReloadEnumerator());
    }

    /// <summary>One press: a shot, and for an automatic gun more shots while the trigger stays held.</summary>
    protected virtual IEnumerator FireEnumerator()
    {
        if (CurrentState != State.None) yield break;
        while (true)
        {
            if (!(Loaded && Triggering))
            {
                CurrentState = State.None;
                yield break;
            }
            Loaded = false;
            if (!isSilencer) muzzleFlashParticles?.Play();
            if (shotAudioClip is not null) PlayAudioClipIfCan(isSilencer ? shotAudioClipSilencer : shotAudioClip);
            CurrentState = State.Fire;
            if (fireClip is not null) anim?.Play(fireClip.name);
            ShotsFired++;
            Shot?.Invoke(this, SpawnBullet());

            IEnumerator[] steps = autoLoad && CurrentNonLoadBullet > 0 ? [WaitWhileClipPlays(), LoadEnumerator(false)] : [WaitWhileClipPlays()];
            yield return EnumeratorTask.MergeParallelTask(this, steps);

            if (!(Loaded && Triggering && continues))
            {
                CurrentState = State.None;
                yield break;
            }
            // One wait per delay, kept: an automatic burst waits between every two shots.
            if (_fireWait is null || _fireWait.Seconds != fireDelay) _fireWait = new WaitForSeconds(fireDelay);
            yield return _fireWait;
        }
    }

    /// <summary>Works the slide; allowed while waiting or between shots, dropped during a reload or another load.</summary>
    protected virtual IEnumerator LoadEnumerator(bool animate)
    {
        if (CurrentState != State.None && CurrentState != State.Fire) yield break;
        var was = CurrentState;
        CurrentState = State.Loading;
        if (loadClip is not null && animate && anim is not null)
        {
            anim.Play(loadClip.name);
            yield return WaitWhileClipPlays();
        }
        // Working the slide on a loaded gun throws the chambered round out (a clip event) and strips the
        // next one, which leaves the counts as they were.
        if (!Loaded && CurrentNonLoadBullet > 0)
        {
            CurrentNonLoadBullet--;
            Loaded = true;
        }
        CurrentState = was;
    }

    /// <summary>Changes the magazine when the gun is waiting and the magazine is not full.</summary>
    protected virtual IEnumerator ReloadEnumerator()
    {
        if (CurrentState != State.None || CurrentNonLoadBullet == maxBullet) yield break;
        CurrentState = State.Reload;
        if (reloadClip is not null) anim?.Play(reloadClip.name);
        yield return WaitWhileClipPlays();
        CurrentNonLoadBullet = maxBullet;
        CurrentState = State.None;
    }

    private IEnumerator WaitWhileClipPlays()
    {
        while (anim is not null && anim.isPlaying) yield return null;
    }

    /// <summary>Plays a one-shot at the gun; an empty slot is logged and plays nothing.</summary>
    protected void PlayAudioClipIfCan(AudioClip? clip)
    {
        if (clip is null)
        {
            Debug.LogError(EMPTY_CLIP_ERROR);
            return;
        }
        AudioSource.PlayClipAtPoint(clip, transform.position, 1f);
    }

    /// <summary>The handling sounds play at the gun's local position, silently skipped when the slot is empty.</summary>
    private void PlayHandling(AudioClip? clip)
    {
        if (clip is not null) AudioSource.PlayClipAtPoint(clip, transform.localPosition, 1f);
    }

    /// <summary>A projectile from the muzzle toward the aim, when the scene gave the gun one.</summary>
    private Bullet? SpawnBullet()
    {
        if (bullet is null) return null;
        var muzzle = MuzzlePoint ?? transform;
        var from = muzzle.position;
        var direction = _aim?.NextShotDirection(this, from) ?? transform.right;
        if (direction.LengthSquared() < 1e-12f) direction = transform.right;
        var rotation = Bullet.RotationAlong(Vector3.Normalize(direction));
        if (_pools?.Bullets is { } pool && pool.Template == bullet) return pool.Take(from, rotation);
        var copy = Instantiate(bullet, _bodiesParent);
        copy.transform.position = from;
        copy.transform.rotation = rotation;
        copy.gameObject.SetActive(true);
        return copy;
    }

    private void ThrowBody(CaseBody? template, ParticleSystem? port)
    {
        if (template is null || port is null) return;
        if (_pools?.CasesOf(template) is { } pool) CaseBody.Throw(pool, port.transform);
        else CaseBody.Throw(template, port.transform, _bodiesParent);
    }

    // Clip events: called only by the events placed on the fire, load and reload clips.

    /// <summary>The slide throws out a live cartridge while loading a chambered gun whose magazine still holds rounds.</summary>
    public void EjectBulletIfCan()
    {
        if (CurrentState != State.Loading || CurrentNonLoadBullet <= 0 || !Loaded) return;
        ejectBullet?.Play();
        ThrowBody(_cartridgeBody, ejectBullet);
    }

    /// <summary>The spent case leaves the port.</summary>
    public void EjectShell()
    {
        ejectShell?.Play();
        ThrowBody(_shellBody, ejectShell);
    }

    public void TurnOffBulletHead() => loadedBulletEffectHead?.SetActive(false);

    public void TurnOnBulletHead() => loadedBulletEffectHead?.SetActive(true);

    /// <summary>The fresh magazine shows its top cartridge.</summary>
    public void SetActiveMagazineBullet() => _magBullet?.SetActive(true);

    /// <summary>An emptied magazine shows no top cartridge.</summary>
    public void UpdateMagazineBullet()
    {
        if (_magBullet is not null && CurrentNonLoadBullet == 0) _magBullet.SetActive(false);
    }

    public void PlayMagOut() => PlayHandling(magOutAudioClip);

    public void PlayMagIn() => PlayHandling(magInAudioClip);

    public void PlaySliderBack() => PlayHandling(sliderBackAudioClip);

    public void PlaySliderForward() => PlayHandling(sliderForwardAudioClip);

    /// <summary>Plays numbered extra sound <paramref name="clipNum"/>; the clip data keeps the number in range.</summary>
    public void PlaySoundOpen(int clipNum) => PlayHandling(soundEffectsAudioClips[clipNum]);
}
