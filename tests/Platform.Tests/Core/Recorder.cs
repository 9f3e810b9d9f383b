/*
 * Supplies the behaviours the core tests attach to objects. Recorder turns each hook into a line
 * of text in a list, by default the one RecorderLog holds for the current run, so a test can
 * compare the order of calls across objects. The others throw from Update and offer something to
 * start routines on.
 */
using System.Collections;

namespace Platform.Tests.Core;

/// <summary>Records every hook it receives into a shared list as "name:Hook".</summary>
public class Recorder : MonoBehaviour
{
    [NonSerialized] public List<string>? Log;
    public string Tag = "";

    /// <summary>
    /// A tag replaces the object's name, so a recorder tagged "B2" on object B writes "B2:Awake".
    /// The list is looked up on each call, so a Log set later takes effect from then on.
    /// </summary>
    private void Rec(string hook) => (Log ?? RecorderLog.Current).Add($"{(Tag.Length > 0 ? Tag : name)}:{hook}");

    protected override void Awake() => Rec("Awake");
    protected override void OnEnable() => Rec("OnEnable");
    protected override void Start() => Rec("Start");
    protected override void Update() => Rec("Update");
    protected override void LateUpdate() => Rec("LateUpdate");
    protected override void OnDisable() => Rec("OnDisable");
    protected override void OnDestroy() => Rec("OnDestroy");
    protected override void OnApplicationQuit() => Rec("Quit");
}

/// <summary>The list recorders write to in the current test.</summary>
public static class RecorderLog
{
    /// <summary>
    /// Held per run, not for the whole process, so a new host starts with an empty list. Keep
    /// reading it through Current.
    /// </summary>
    private static readonly RunStatic<List<string>> s_log = new(() => new List<string>());
    public static List<string> Current => s_log.Value;
}

public class Thrower : MonoBehaviour
{
    public int Updates;
    protected override void Update()
    {
        // Counted before the throw, so the number shows how often Update was entered.
        Updates++;
        throw new InvalidOperationException("boom");
    }
}

public class RoutineHost : MonoBehaviour
{
    /// <summary>
    /// Yields the given routine as a nested one, so this routine ends only after that one has.
    /// </summary>
    public IEnumerator Run(IEnumerator e) { yield return e; }
}
