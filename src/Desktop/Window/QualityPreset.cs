namespace Desktop.Window;

/// <summary>
/// How much of the studio look frames get. High: the physically based shader, the studio's reflections,
/// the key light's shadow map and the contact shadow. Low: the lit shader the game has always had, a soft
/// blob for the shadow; reflections are the studio's average colour.
/// </summary>
public enum QualityPreset { Low, High }
