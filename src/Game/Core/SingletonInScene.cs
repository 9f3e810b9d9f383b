/// <summary>A component that is the instance of its scene: the newest one replaces any earlier one; destroying one empties the instance.</summary>
public abstract class SingletonInScene<T> : MonoBehaviour where T : SingletonInScene<T>
{
    private static readonly RunStatic<T?> s_instance = new(() => null);

    public static T? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    protected override void Awake() => Instance = (T)this;

    protected override void OnDestroy() => Instance = null;
}
