/// <summary>Puts the mesh renderer beside it on a fixed sorting layer and order, among sprite and interface layers.</summary>
public class MeshRendererExtra : MonoBehaviour
{
    [SerializeField] private string _sortingLayer = "Default";
    [SerializeField] private int _sortingOrder;

    public void SetUp(string sortingLayer, int sortingOrder)
    {
        _sortingLayer = sortingLayer;
        _sortingOrder = sortingOrder;
    }

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is not { } meshRenderer) return;
        meshRenderer.sortingLayerName = _sortingLayer;
        meshRenderer.sortingOrder = _sortingOrder;
    }
}
