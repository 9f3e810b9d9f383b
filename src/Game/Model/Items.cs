/// <summary>The lock of an item: whether it starts locked and what it costs in coins.</summary>
[Serializable]
public class LockDetails
{
    [SerializeField] private bool _preLocked;
    [SerializeField] private int _coins;

    public LockDetails() { }

    public LockDetails(bool preLocked, int coins)
    {
        _preLocked = preLocked;
        _coins = coins;
    }

    /// <summary>The item is locked until bought.</summary>
    public bool PreLocked => _preLocked;

    /// <summary>The price in coins.</summary>
    public int Coins { get => _coins; set => _coins = value; }
}

/// <summary>The side of the gun a part builder sits on; the build screen turns the camera there.</summary>
public enum PartPosition
{
    None = 0,
    Left = 1,
    Center = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}

/// <summary>Something the player can choose: a part, a material, a colour, a camo texture.</summary>
public interface IItem
{
    string Id { get; }
    bool Locked { get; set; }
    string Name { get; }
    LockDetails LockDetails { get; }
}

public interface IItemWithSpriteIcon : IItem
{
    Sprite? Icon { get; }
}

/// <summary>Declared for textured items; no item uses it.</summary>
public interface IItemWithTextureIcon : IItem
{
    Sprite? Icon { get; }
}

/// <summary>An item that carries further part builders that only matter while it is chosen.</summary>
public interface IItemWithExtra : IItem
{
    IExtraPart[] Extras { get; }
    bool HasExtra { get; }
}

/// <summary>An item a part builder offers; <see cref="Active"/> is whether it is the one shown on the gun.</summary>
public interface IBuildItem : IItemWithExtra, IItemWithSpriteIcon
{
    bool Active { get; set; }
}

/// <summary>An alternative part object.</summary>
public interface IBuildItemGoType : IBuildItem
{
    GameObject PartGO { get; }
}

/// <summary>An alternative material.</summary>
public interface IBuildItemMaterialType : IBuildItem
{
    Material? Material { get; }
}

/// <summary>Marks a part builder that an item can carry as an extra.</summary>
public interface IExtraPart { }

/// <summary>Declared for clickable items; no item uses it.</summary>
public interface IClickableItem<T>
{
    void SetOnClickListner(Action<T> callback);
}
