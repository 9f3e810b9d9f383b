using System.Collections;

/// <summary>
/// The trigger part of a gun: how far it swings and slides when pulled and the click it makes. Its rest
/// pose is taken from the part when the component is created. A pull holds the gun's trigger and swings
/// the part to its pulled pose; a release lets go and swings it back, from wherever it is by then. Both
/// do nothing outside the shooting scene.
/// </summary>
public class Trigger : MonoBehaviour
{
    [SerializeField] protected float maxTriggeringAngle;
    [SerializeField] protected Vector2 triggerMoveDelta;
    [SerializeField] protected AudioClip? triggerAudioClip;
    [NonSerialized] protected Quaternion _initialTriggerLocalRotation = Quaternion.Identity;
    [NonSerialized] protected Vector3 _initialTriggerLocalPosition;

    /// <summary>Editor set-up: the swing in degrees and the slide along local x and y.</summary>
    public void SetUp(float maxTriggeringAngle, Vector2 triggerMoveDelta, AudioClip? triggerAudioClip = null)
    {
        this.triggerAudioClip = triggerAudioClip;
        this.maxTriggeringAngle = maxTriggeringAngle;
        this.triggerMoveDelta = triggerMoveDelta;
    }

    public float MaxTriggeringAngle => maxTriggeringAngle;

    public Vector2 TriggerMoveDelta => triggerMoveDelta;

    public AudioClip? TriggerAudioClip => triggerAudioClip;

    public Quaternion InitialLocalRotation => _initialTriggerLocalRotation;

    public Vector3 InitialLocalPosition => _initialTriggerLocalPosition;

    /// <summary>A full swing takes one eighth of a second.</summary>
    public const float SWING_SPEED = 8f;

    /// <summary>Looked up on every use: the gun on this object or above it.</summary>
    private Game.Gun? Gun => GetComponentInParent<Game.Gun>(true);

    public bool EnableSimulation => Gun?.EnableSimulation ?? false;

    protected override void Awake()
    {
        _initialTriggerLocalRotation = transform.localRotation;
        _initialTriggerLocalPosition = transform.localPosition;
    }

    /// <summary>The press of a fire control: holds the trigger, clicks, and swings the part to its pulled pose.</summary>
    public void OnPullStart()
    {
        var gun = Gun;
        if (gun is null || !gun.EnableSimulation) return;
        gun.Triggering = true;
        StopAllCoroutines();
        if (triggerAudioClip is not null) AudioSource.PlayClipAtPoint(triggerAudioClip, transform.localPosition, 1f);
        var pulled = Quaternion.CreateFromAxisAngle(transform.forward, maxTriggeringAngle * MathEx.DEG2RAD) * _initialTriggerLocalRotation;
        var position = _initialTriggerLocalPosition + new Vector3(triggerMoveDelta.X, triggerMoveDelta.Y, 0f);
        StartCoroutine(TriggerAnim(pulled, position));
    }

    /// <summary>The release of a fire control: lets go of the trigger and swings the part back to rest.</summary>
    public void OnPullStop()
    {
        var gun = Gun;
        if (gun is null || !gun.EnableSimulation) return;
        gun.Triggering = false;
        StopAllCoroutines();
        StartCoroutine(TriggerAnim(_initialTriggerLocalRotation, _initialTriggerLocalPosition));
    }

    private IEnumerator TriggerAnim(Quaternion targetRot, Vector3 targetPosition)
    {
        var startRot = transform.localRotation;
        var startPos = transform.localPosition;
        yield return Anim.MoveTowards(n =>
        {
            transform.localRotation = MathEx.Lerp(startRot, targetRot, n);
            transform.localPosition = Vector3.Lerp(startPos, targetPosition, Math.Clamp(n, 0f, 1f));
        }, SWING_SPEED);
        transform.localRotation = targetRot;
        transform.localPosition = targetPosition;
    }
}
