namespace Platform;

/// <summary>Told when a press of the main pointer button begins over its object's collider.</summary>
public interface IColliderDownHandler
{
    void OnColliderDown();
}

/// <summary>Told when a press that began over its object's collider ends, wherever the pointer is then.</summary>
public interface IColliderUpHandler
{
    void OnColliderUp();
}

/// <summary>
/// Told when a press that began over its object's collider ends over that same collider (released as a
/// button). It comes right after <see cref="IColliderUpHandler.OnColliderUp"/>.
/// </summary>
public interface IColliderClickHandler
{
    void OnColliderClick();
}
