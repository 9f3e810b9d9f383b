namespace Game.Ui;

/// <summary>Kept on the chooser's stock pictures for the scene's wiring; it does nothing itself.</summary>
public class ArStockMove : MonoBehaviour
{
}
