namespace Content.Interface;

/// <summary>
/// The one place the screens make a live rifle from a <see cref="GunSave"/>: the catalogue entry's
/// template copied, named with the save id (gun id, "-", save name, and "-preset" for a preset), its
/// ordered initialisation started (which restores the saved look). Stands in for the save registry's
/// own creation until it lands; every screen calls this, so the switch happens here only.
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
        var id = save.gunId ?? string.Empty;
        var entry = Model.Gun.GetGunById(id);
        if (entry.Template is not { IsDestroyed: false } template)
        {
            Debug.LogError("Gun Null Id:" + id + " name:" + save.name);
            return null;
        }
        var gun = Object.Instantiate(template, parent, false);
        gun.GunSave = save;
        gun.gameObject.name = GunUtils.GetId(id, save.name ?? string.Empty, save.preset);
        gun.transform.localPosition = Vector3.Zero;
        gun.Init();
        return gun;
    }
}
