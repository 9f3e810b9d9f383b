/// <summary>
/// The trigger part of a gun: how far it swings and slides when pulled and the click it makes. Its rest
/// pose is taken from the part when the component is created. Pulling it (setting the gun's trigger
/// flag and moving the part) belongs to the shooting scene's controls.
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

    protected override void Awake()
    {
        _initialTriggerLocalRotation = transform.localRotation;
        _initialTriggerLocalPosition = transform.localPosition;
    }
}
