/// <summary>Where a shot goes: the scene that arms a gun for a range decides each shot's direction.</summary>
public interface IShotAim
{
    /// <summary>The world direction of the next shot leaving <paramref name="muzzle"/> (any length but zero).</summary>
    Vector3 NextShotDirection(Game.Gun gun, Vector3 muzzle);
}
