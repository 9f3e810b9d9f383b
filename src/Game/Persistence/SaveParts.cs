namespace Database;

/// <summary>One saved aspect of one scene object besides its name and enabled flag.</summary>
public interface ISavePart
{
    void Restore(GameObject gameObject);
}

/// <summary>Makes a save part from a scene object, or nothing when it has nothing of its kind to save.</summary>
public interface ISavePartFactory
{
    ISavePart? Create(GameObject gameObject);
}

/// <summary>An editor-made factory asset; <see cref="saveType"/> is the exact type of the parts it makes.</summary>
public abstract class SavePartFactory : ScriptableObject, ISavePartFactory
{
    public abstract Type saveType { get; }

    public abstract ISavePart? Create(GameObject gameObject);
}

/// <summary>Saves the painted material of every renderer.</summary>
public class CamoSavePartFactory : SavePartFactory
{
    public override Type saveType => typeof(MaterialSavePart);

    public override ISavePart? Create(GameObject gameObject) => MaterialSavePart.Create(gameObject);
}
