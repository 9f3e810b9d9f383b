namespace Content.Interface;

/// <summary>
/// The screens' one way to a live rifle from a <see cref="GunSave"/>: the save registry makes it (the
/// catalogue template copied, named with the save id, its initialisation started, which restores the
/// saved look; a preset with the preset store switched on), and this puts it where the screen shows it.
/// </summary>
public static class LiveGuns
{
    /// <summary>
    /// Makes the gun of <paramref name="save"/> under <paramref name="parent"/> (at its origin) and starts
    /// its initialisation; the caller waits for <c>Initialized</c>. A save whose gun id the catalogue does
    /// not know gives none, with an error in the log naming it.
    /// </summary>
    public static Game.Gun? Create(GunSave save, Transform? parent = null)
    {
        var gun = Database.GunsPersistent.GetGunFromSaved(save);
        if (gun is null) return null;
        if (parent is not null) gun.transform.SetParent(parent, false);
        gun.transform.localPosition = Vector3.Zero;
        gun.transform.localRotation = Quaternion.Identity;
        return gun;
    }
}
