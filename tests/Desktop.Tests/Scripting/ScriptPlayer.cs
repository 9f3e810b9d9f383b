using Desktop.Scripting;
using Rifleworks.Testing;

namespace Desktop.Tests.Scripting;

/// <summary>Plays a script on a test host frame by frame, as the desktop's loop does, and keeps what it printed.</summary>
internal sealed class ScriptPlayer : IScriptScreen
{
    public StringWriter Output { get; } = new();
    public StringWriter Errors { get; } = new();
    public bool HasWindow => false;
    public void RequestScreenshot(string path) { }

    /// <summary>Runs the script to its end (or failure) within a frame budget; returns the exit status.</summary>
    public int Play(TestGame game, string script, int maxFrames = 2000)
    {
        var runner = new ScriptRunner(Script.Parse(script), game.Host, this, Output, Errors, Path.GetTempPath());
        runner.Tick();
        for (var i = 0; i < maxFrames && !game.Host.QuitRequested; i++)
        {
            game.Step();
            runner.Tick();
        }
        Assert.True(game.Host.QuitRequested, $"the script did not end within {maxFrames} frames");
        return game.Host.ExitCode;
    }
}
