/// <summary>Something that needs set-up: <see cref="Init"/> starts it, <see cref="Initialized"/> turns true when it is complete.</summary>
public interface IInitializable
{
    bool Initialized { get; }
    void Init();
}

/// <summary>Set-up with one argument and a completion flag.</summary>
public interface IInitializable<in T>
{
    bool Initialized { get; }
    void Init(T t);
}

/// <summary>A second set-up contract of the same shape, used by the camera sizer.</summary>
public interface IInilizable
{
    bool Initialized { get; }
    void Init();
}

/// <summary>Set-up with an argument and no completion flag.</summary>
public interface IInit<in T>
{
    void Init(T t);
}

/// <summary>An interface element filled from a record, with a callback.</summary>
public interface IUIInit<in T>
{
    void Init(T t, Action callback);
}

/// <summary>A panel that builds its contents once.</summary>
public interface ISetupable
{
    bool HasSetup { get; }
    void SetUp();
}
