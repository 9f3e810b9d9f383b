namespace Platform;

/// <summary>The space a rotation or movement is given in: the world's (the default) or the object's own local one.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
