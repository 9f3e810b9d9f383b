using Database;

namespace Game.Ui;

/// <summary>
/// What the save card and the preset card both hold to before a slot is written: a name another entry of
/// the same rifle and kind already has would write over that entry's look and leave two entries sharing
/// one (deleting either then takes both), so it is refused with a notice and the player picks another.
/// </summary>
public static class SaveSlotRules
{
    /// <summary>
    /// True when <paramref name="name"/> may be saved into <paramref name="tile"/>: it is the slot's own
    /// name, or no entry of <paramref name="others"/> (the same rifle's entries of the kind the card saves)
    /// has it. Otherwise the pop-up dialog says so under <paramref name="title"/>, and false.
    /// </summary>
    public static bool NameIsFree(SaveTileUI tile, string name, IEnumerable<GunSave> others, string title, string kind)
    {
        var own = tile.IsEmpty ? null : tile.GunSave.name;
        if (name == own || !others.Any(g => g.name == name)) return true;
        SharedUIManager.PopUpDialog?.ShowAsInfo(title,
            $"Another {kind} of this rifle is already called \"{name}\". Type another name, or save over that slot.", null);
        return false;
    }
}
