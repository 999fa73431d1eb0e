using System.Globalization;
using Bombard.App;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Resources;

namespace Bombard.Ui;

/// <summary>
/// One volume row of the settings panel: lower and raise the music or the effects volume in steps of a
/// tenth, kept in the desktop settings. The sound switch still silences both.
/// </summary>
public sealed class VolumeControl : Component
{
    public const float Step = 0.1f;

    /// <summary>True for the effects volume, false for the music.</summary>
    public bool effects;

    /// <summary>The label that shows the volume.</summary>
    public Label? value;

    protected override void OnEnable() => Refresh();

    public void Lower() => Change(-Step);

    public void Raise() => Change(Step);

    private void Change(float by)
    {
        var s = DesktopSettings.Current;
        float v = MathF.Round(Math.Clamp((effects ? s.EffectsVolume : s.MusicVolume) + by, 0f, 1f) * 10f) / 10f;
        if (effects) s.EffectsVolume = v;
        else s.MusicVolume = v;
        s.Save(Game.DataDir);
        Refresh();
        // Let the player hear the new level of the effects.
        if (effects) MusicManager.Instance.PlayEffectBase("BuildRes/music/click", false);
    }

    private void Refresh()
    {
        if (value is null || !Game.IsBooted) return;
        var s = DesktopSettings.Current;
        value.Text = ((int)MathF.Round((effects ? s.EffectsVolume : s.MusicVolume) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
