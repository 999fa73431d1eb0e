using Bombard.App;
using Bombard.Engine.Ui;
using Bombard.Resources;
using static Bombard.Tests.Ui.FormRig;

namespace Bombard.Tests.Resources;

/// <summary>The scene's music loop under the sound switch, the settings panel's volumes, loud effects and the pause box.</summary>
public sealed class MusicDirectorTests
{
    [Fact]
    public void The_scene_loop_follows_the_switch_the_music_volume_the_effects_and_the_pause()
    {
        using var game = Boot();
        game.Step(2);
        var music = MusicManager.Instance;
        var director = music.GetComponent<MusicDirector>()!;
        Assert.StartsWith(MusicDirector.LoopPrefix, director.Playing);
        Assert.Equal(MusicDirector.LoopFor(game.World.SceneName), director.Playing);
        Assert.True(music.m_bgMusic.isPlaying);
        Assert.Equal(DesktopSettings.DefaultMusicVolume, director.Volume, 2);

        // The settings panel's music row: a tenth down, shown, kept in the desktop settings file.
        game.ClickUi("MainForm:OpenForm/SettingBtn");
        game.ClickUi("MainForm:setting/Volumes/MusicVolume/Lower");
        game.Step(2);
        Assert.Equal(0.5f, DesktopSettings.Current.MusicVolume, 3);
        Assert.Equal(0.5f, director.Volume, 2);
        Assert.Equal("50%", game.Ui("MainForm:setting/Volumes/MusicVolume/Value").GetComponent<Label>()!.Text);
        Assert.Equal(0.5f, DesktopSettings.Load(game.DataDir).MusicVolume, 3);

        // A loud effect pushes the music down for a moment; a faint one does not.
        music.PlayEffectBase("BuildRes/music/boli_04", 0.03f, false);
        game.Step(2);
        Assert.Equal(0.5f, director.Volume, 2);
        music.PlayEffectBase("BuildRes/music/zhadan_03", 0.5f, false);
        game.Step(6);
        Assert.True(director.Volume < 0.5f * 0.8f, $"music at {director.Volume} under a blast");
        game.StepSeconds(3f);
        Assert.InRange(director.Volume, 0.49f, 0.51f);

        // The sound switch stops the loop and brings it back.
        game.ClickUi("MainForm:setting/Box/musicBtn");
        game.Step(2);
        Assert.Null(director.Playing);
        Assert.False(music.m_bgMusic.isPlaying);
        game.ClickUi("MainForm:setting/Box/musicBtn");
        game.Step(2);
        Assert.NotNull(director.Playing);
        Assert.True(music.m_bgMusic.isPlaying);

        // The pause box holds it.
        Main.confirm!.SetActive(true);
        game.Step(2);
        Assert.True(director.Paused);
        Main.confirm.SetActive(false);
        game.Step(2);
        Assert.False(director.Paused);
    }
}
