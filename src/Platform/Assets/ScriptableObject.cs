namespace Platform;

/// <summary>
/// Base of assets: data records that live outside scenes (catalogues, settings, the preset store).
/// Make them with <see cref="CreateInstance{T}"/>, which runs <see cref="Awake"/> and then
/// <see cref="OnEnable"/> inside the call; <see cref="OnDestroy"/> runs when the asset is destroyed.
/// Their public and [SerializeField] fields are what <see cref="JsonUtility"/> and the asset files hold.
/// </summary>
public abstract class ScriptableObject : Object
{
    /// <summary>Creates an asset of type T and runs its Awake and OnEnable.</summary>
    public static T CreateInstance<T>() where T : ScriptableObject => (T)CreateInstance(typeof(T));

    /// <summary>Creates an asset of the given type (a concrete ScriptableObject with a parameterless constructor).</summary>
    public static ScriptableObject CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete ScriptableObject type.", nameof(type));
        var asset = (ScriptableObject)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.FullName} could not be created.", nameof(type)));
        asset.name = string.Empty;
        asset.Awake();
        asset.OnEnable();
        return asset;
    }

    /// <summary>Runs once when the asset is created.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs after Awake when the asset is created.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs before OnDestroy when the asset is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs when the asset is destroyed.</summary>
    protected virtual void OnDestroy() { }

    protected internal override void OnObjectDestroyed()
    {
        OnDisable();
        OnDestroy();
    }
}
