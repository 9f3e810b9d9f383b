namespace Game.Ui;

/// <summary>Marks the menu's options group; it has no behaviour of its own.</summary>
public sealed class Options : MonoBehaviour
{
}
