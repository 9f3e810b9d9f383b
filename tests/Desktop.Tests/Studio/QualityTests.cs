/*
 * Checks the two steps that settle the drawing quality. QualityChoice.Resolve takes the option,
 * the variable and the settings folder, and answers with a preset, whether it is auto, and the
 * source that decided. QualityJudge is then fed one frame time after another and returns null
 * until it has seen enough to give a verdict. The Resolve tests write their own GameSettings.json
 * in a temporary folder, while one test reads the shipped file.
 */
using Desktop.Window;

namespace Desktop.Tests.Studio;

/// <summary>How the drawing quality is chosen: the option, the settings file, and "auto" judging the first second.</summary>
public class QualityTests
{
    /// <summary>
    /// An auto answer still carries a preset, High. The " HIGH " row shows that spaces and case are
    /// ignored, and "ultra" that an unknown word counts as no setting, so the source becomes the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("low", null, QualityPreset.Low, false, "--quality")]
    [InlineData("high", "low", QualityPreset.High, false, "--quality")]
    [InlineData("auto", "low", QualityPreset.High, true, "--quality")]
    [InlineData(null, "low", QualityPreset.Low, false, "the game settings")]
    [InlineData(null, " HIGH ", QualityPreset.High, false, "the game settings")]
    [InlineData(null, "ultra", QualityPreset.High, true, "the default")]
    [InlineData(null, null, QualityPreset.High, true, "the default")]
    public void The_option_wins_over_the_setting_and_an_unknown_or_missing_setting_is_auto(string? option, string? setting, QualityPreset preset, bool auto, string source)
    {
        using var dir = new TempFolder("rw-desktop-");
        // With a null setting no file is written, so those rows cover a missing file.
        if (setting is not null)
            File.WriteAllText(dir.File("GameSettings.json"), $$$"""{"type":"GameSettings","data":{"_freePointsAtStart":500,"_quality":"{{{setting}}}"}}""");
        Assert.Equal(new QualityChoice(preset, auto, source), QualityChoice.Resolve(option, null, dir.Path));
    }

    /// <summary>
    /// The rows break at different depths: text that does not parse, a number where a word belongs,
    /// and an array where the data object belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"type":"GameSettings","data":{"_quality":3}}""")]
    [InlineData("""{"type":"GameSettings","data":[]}""")]
    public void A_broken_settings_file_means_auto(string text)
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("GameSettings.json"), text);
        Assert.True(QualityChoice.Resolve(null, null, dir.Path).Auto);
    }

    /// <summary>
    /// The file says "low" in all rows, so in the first only the source tells that the variable
    /// won. "sharp" is unknown and falls through to the file, not to auto.
    /// </summary>
    [Theory]
    [InlineData(null, "low", QualityPreset.Low, QualityChoice.VARIABLE)]
    [InlineData("high", "low", QualityPreset.High, "--quality")]
    [InlineData(null, "sharp", QualityPreset.Low, "the game settings")]
    public void The_variable_stands_between_the_option_and_the_setting(string? option, string variable, QualityPreset preset, string source)
    {
        using var dir = new TempFolder("rw-desktop-");
        File.WriteAllText(dir.File("GameSettings.json"), """{"type":"GameSettings","data":{"_quality":"low"}}""");
        var choice = QualityChoice.Resolve(option, variable, dir.Path);
        Assert.Equal((preset, false, source), (choice.Preset, choice.Auto, choice.Source));
    }

    [Fact]
    public void The_shipped_settings_ask_for_auto()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "GameSettings.json");
        Assert.Equal(QualityChoice.AUTO, QualityChoice.ReadSetting(shipped));
    }

    /// <summary>
    /// 60 frames per second is 16.7 ms a frame; the rows place the limit between 18.0 and 18.5 ms,
    /// so a slight miss still counts as High.
    /// </summary>
    [Theory]
    [InlineData(16.7, QualityPreset.High)]
    [InlineData(18.0, QualityPreset.High)]
    [InlineData(18.5, QualityPreset.Low)]
    [InlineData(40.0, QualityPreset.Low)]
    public void Auto_goes_low_only_when_the_median_frame_misses_60_per_second(double ms, QualityPreset expected)
    {
        var judge = new QualityJudge();
        QualityJudge.Verdict? verdict = null;
        var frames = 0;
        var seconds = 0.0;
        // The first frames carry the scene's set-up and are left out, however long they take.
        for (var i = 0; i < QualityJudge.SKIP; i++) Assert.Null(judge.Add(2f));
        // At 16.7 ms with every tenth frame tripled the mean is about 20 ms, which would mean Low,
        // but the median stays 16.7. The cap of 1000 ends the loop if no verdict comes.
        while (verdict is null && frames < 1000)
        {
            // One slow frame in ten does not decide it: the median does.
            var frame = (frames % 10 == 9 ? ms * 3 : ms) / 1000.0;
            verdict = judge.Add((float)frame);
            seconds += frame;
            frames++;
        }
        Assert.NotNull(verdict);
        Assert.Equal(expected, verdict.Value.Preset);
        // Decided once a second of frames is in, not before and not long after.
        Assert.InRange(seconds, 1.0, 1.15);
        Assert.Contains(expected == QualityPreset.Low ? "Drawing quality: low (auto: " : "Drawing quality: high (auto: ", verdict.Value.Reason);
    }

    [Fact]
    public void Auto_waits_for_enough_frames_even_when_a_second_has_passed()
    {
        var judge = new QualityJudge();
        for (var i = 0; i < QualityJudge.SKIP; i++) judge.Add(0.5f);
        // Two such frames already fill a second, yet the judge holds back until MIN_FRAMES are in,
        // and the skipped ones do not count towards them.
        for (var i = 0; i < QualityJudge.MIN_FRAMES - 1; i++) Assert.Null(judge.Add(0.5f));
        Assert.Equal(QualityPreset.Low, judge.Add(0.5f)!.Value.Preset);
    }
}
