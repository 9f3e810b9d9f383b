using Database;

/// <summary>
/// The global lock store: answers whether an item is locked for the player (every item reads as
/// unlocked) and wraps catalogue items so that their lock comes from here, not from the catalogue.
/// The answer does not depend on the gun.
/// </summary>
public static class GlobalHandler
{
    public static string GetUniqueID(GameObject gameObject) => Utils.GetUniqueID(gameObject);

    public static string GetUniqueID(Sprite sprite) => Utils.GetUniqueID(sprite);

    /// <summary>
    /// Unlocked, unless the game settings turn item locks on: then an item marked locked in its catalogue
    /// is locked until its unlock is recorded in the player's progress.
    /// </summary>
    public static bool IsItemLocked(IItem item) =>
        GameSettings.Default is { ItemLocks: true } && item.Locked && PrefManager.IsLocked(item.Id);

    /// <summary>Records a lock in the player's progress; an unlock is recorded only while item locks are on.</summary>
    public static void SetItemLocked(IItem item, bool locked)
    {
        if (locked) PrefManager.SetLocked(item.Id, true);
        else if (GameSettings.Default is { ItemLocks: true }) PrefManager.SetLocked(item.Id, false);
    }

    public static bool IsCombineItemLocked(IItem firstItem, IItem secondItem) => false;

    public static void SetCombineItemLocked(IItem firstItem, IItem secondItem, bool locked) =>
        PrefManager.SetLocked(firstItem.Id + "C" + secondItem.Id, locked);

    public static IColorItem[]? GetColorItemWithProgressForGun(IColorItem[]? colorItems)
    {
        if (colorItems is null) return null;
        var result = new IColorItem[colorItems.Length];
        for (var i = 0; i < result.Length; i++) result[i] = new ColorItemDecorator(colorItems[i]);
        return result;
    }

    public static ITextureItem[]? GetTextureItemWithProgressForGun(ITextureItem[]? textureItems)
    {
        if (textureItems is null) return null;
        var result = new ITextureItem[textureItems.Length];
        for (var i = 0; i < result.Length; i++) result[i] = new TextureItemDecorator(textureItems[i]);
        return result;
    }

    /// <summary>A colour whose lock is the player's progress.</summary>
    public readonly struct ColorItemDecorator : IColorItem
    {
        private readonly IColorItem _colorItem;

        public ColorItemDecorator(IColorItem colorItem) => _colorItem = colorItem;

        public string Id => _colorItem.Id;
        public string Name => _colorItem.Name;
        public Color color => _colorItem.color;
        public LockDetails LockDetails => _colorItem.LockDetails;

        public bool Locked
        {
            get => IsItemLocked(_colorItem);
            set => SetItemLocked(_colorItem, value);
        }
    }

    /// <summary>A texture whose lock is the player's progress together with its own flag.</summary>
    public readonly struct TextureItemDecorator : ITextureItem
    {
        private readonly ITextureItem _textureItem;

        public TextureItemDecorator(ITextureItem textureItem) => _textureItem = textureItem;

        public string Id => _textureItem.Id;
        public string Name => _textureItem.Name;
        public Texture2D? Texture => _textureItem.Texture;
        public LockDetails LockDetails => _textureItem.LockDetails;

        public bool Locked
        {
            get => IsItemLocked(_textureItem) && _textureItem.Locked;
            set => SetItemLocked(_textureItem, value);
        }
    }
}
