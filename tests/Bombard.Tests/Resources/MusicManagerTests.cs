/*
 * These tests check how MusicManager turns play requests into audio calls, using the fake audio of
 * a TestGame that records them instead of sounding them. Each test builds a game whose asset
 * folder holds dummy clips, sets the sound switch where it matters, plays through the shared
 * manager instance, then compares the recorded effects, music starts and stops, volumes or log
 * lines. The manager is a singleton, so each test builds its game before it touches
 * MusicManager.Instance.
 */
using Bombard.Resources;
using Bombard.Tests.App;

namespace Bombard.Tests.Resources;

public sealed class MusicManagerTests
{
    /// <summary>
    /// The clips hold a single byte, not real audio: the tests only look at which paths and volumes
    /// reach the recorder, so it is enough that the files exist.
    /// </summary>
    private static TestGame GameWithClips() => new(root =>
    {
        Directory.CreateDirectory(Path.Combine(root, "music"));
        foreach (var clip in new[] { "sheji_02", "boli_04", "zhadan_03", "zuanshibaoxiang", "bg_a", "bg_b" })
            File.WriteAllBytes(Path.Combine(root, "music", clip + ".wav"), [0]);
    });

    /// <summary>The switch as the game state and the music button set it.</summary>
    private static void SetSwitch(bool on)
    {
        // The flag and both volumes are set together; turning the switch back on therefore resets
        // the effect volume to 1, whatever it was before.
        var m = MusicManager.Instance;
        m.isPlayeMusic = on;
        m.BgVolume = on ? 1f : 0f;
        m.EffectVolmue = on ? 1f : 0f;
    }

    [Fact]
    public void With_the_switch_off_nothing_plays_and_nothing_is_logged_even_for_a_missing_clip()
    {
        using var game = GameWithClips();
        SetSwitch(false);
        // Drains what start-up logged, so the final empty check covers only the three calls below.
        game.TakeLog();
        MusicManager.Instance.PlayEffectBase("BuildRes/music/sheji_02", false);
        MusicManager.Instance.PlayEffectBase("BuildRes/music/none", 0.5f, true);
        MusicManager.Instance.PlayBgBase("BuildRes/music/bg_a", true);
        Assert.Empty(game.Audio.Played);
        Assert.Empty(game.Audio.Music);
        Assert.Empty(game.TakeLog());
    }

    [Theory]
    [InlineData(true, "BuildRes/music/sheji_02", null, 1f)]
    [InlineData(true, "BuildRes/music/boli_04", 0.03f, 0.03f)]
    [InlineData(true, "BuildRes/music/zhadan_03", 0.5f, 0.5f)]
    [InlineData(false, "BuildRes/music/zuanshibaoxiang", null, 1f)]
    public void Effects_play_at_the_given_volume_or_the_effect_volume(bool positional, string clip, float? volume, float expected)
    {
        using var game = GameWithClips();
        SetSwitch(true);
        // Two overloads are exercised: with a volume the given number is expected, as in 0.03 for
        // boli_04, and without one the effect volume applies, which SetSwitch(true) has just made
        // 1.
        if (volume is { } v) MusicManager.Instance.PlayEffectBase(clip, v, !positional);
        else MusicManager.Instance.PlayEffectBase(clip, !positional);
        Assert.Equal([(clip, expected)], game.Audio.Played);
    }

    [Fact]
    public void The_glass_volume_stays_fixed_while_the_effect_volume_follows_the_switch()
    {
        using var game = GameWithClips();
        var m = MusicManager.Instance;
        SetSwitch(true);
        m.EffectVolmue = 0.2f;
        m.PlayEffectBase("BuildRes/music/boli_04", 0.03f, false);
        m.PlayEffectBase("BuildRes/music/sheji_02", false);
        SetSwitch(false);
        SetSwitch(true);
        m.PlayEffectBase("BuildRes/music/sheji_02", false);
        // The explicit 0.03 ignores the effect volume of 0.2, the next call takes that 0.2, and
        // the last one gets 1 because the switch went off and on in between.
        Assert.Equal([0.03f, 0.2f, 1f], game.Audio.Played.ConvertAll(p => p.volume));
    }

    [Fact]
    public void A_missing_clip_is_logged_and_skipped()
    {
        using var game = GameWithClips();
        game.TakeLog();
        MusicManager.Instance.PlayEffectBase("BuildRes/music/none", false);
        MusicManager.Instance.PlayBgBase("BuildRes/music/none", false);
        Assert.Empty(game.Audio.Played);
        var log = game.TakeLog();
        // Effects and background music log different messages, so both calls are checked
        // separately.
        Assert.Contains(log, l => l.EndsWith(":  没有找到音效片段", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith(":  没有找到音频片段", StringComparison.Ordinal));
    }

    [Fact]
    public void Background_music_restarts_only_when_asked_or_changed()
    {
        using var game = GameWithClips();
        var m = MusicManager.Instance;
        m.PlayBgBase("BuildRes/music/bg_a", false);
        m.PlayBgBase("BuildRes/music/bg_a", false);
        // The second request names the clip already playing and does not ask for a restart, so it
        // leaves no entry.
        Assert.Equal(["BuildRes/music/bg_a"], game.Audio.Music);
        m.PlayBgBase("BuildRes/music/bg_a", true);
        m.PlayBgBase("BuildRes/music/bg_b", false);
        // A forced restart of the same clip and a change of clip both stop the old music before
        // starting the new.
        Assert.Equal(["BuildRes/music/bg_a", "(stop)", "BuildRes/music/bg_a", "(stop)", "BuildRes/music/bg_b"], game.Audio.Music);

        // The switch turned off silences the music that is playing, not only what starts later.
        SetSwitch(false);
        Assert.Equal(("BuildRes/music/bg_b", 0f), game.Audio.MusicVolumes[^1]);
    }

    [Fact]
    public void The_manager_is_one_surviving_object_with_a_looping_and_a_one_shot_voice()
    {
        using var game = GameWithClips();
        var m = MusicManager.Instance;
        Assert.Same(m, MusicManager.Instance);
        Assert.True(m.Owner.SurvivesSceneChange);
        Assert.True(m.isPlayeMusic);
        Assert.True(m.m_bgMusic.loop);
        Assert.False(m.m_effectMusic.loop);
        // The manager must be the same object after a scene change, or the music would be cut and
        // its settings lost.
        game.World.LoadScene("Next", null);
        Assert.Same(m, MusicManager.Instance);
    }
    [Fact]
    public void The_players_effects_volume_scales_every_effect()
    {
        using var game = GameWithClips();
        SetSwitch(true);
        Bombard.App.DesktopSettings.Current.EffectsVolume = 0.5f;
        MusicManager.Instance.PlayEffectBase("BuildRes/music/sheji_02", false);
        MusicManager.Instance.PlayEffectBase("BuildRes/music/boli_04", 0.03f, false);
        // The player's setting multiplies the volume of both overloads: 1 × 0.5 = 0.5 and 0.03 ×
        // 0.5 = 0.015.
        Assert.Equal([("BuildRes/music/sheji_02", 0.5f), ("BuildRes/music/boli_04", 0.015f)], game.Audio.Played);
    }
}
