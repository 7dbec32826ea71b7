using System.Globalization;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

public sealed partial class Level
{
    /// <summary>The level-number text.</summary>
    public Label? levelText;

    /// <summary>The win confetti effects.</summary>
    public List<ParticleSystem> confetti = [];

    /// <summary>The bonus-time text ("+N") the countdown display copies, and where it appears from the clock.</summary>
    public Template? floatingText;
    public Vector3 floatingTextOffset = new(0f, 0.8f, 0f);

    /// <summary>The season-pass button's image and the older season's sprite.</summary>
    public Image? seasonPassIcon;
    public Sprite? seasonPassIconV2;

    // a coin change that asks for it counts up the counter that currently receives count-ups
    private void OnMoneyChanged(bool animate)
    {
        if (animate && money.IsAlive()) money!.AnimateMoney();
    }

    partial void ShowLevelNumber(int number)
    {
        if (levelText != null) levelText.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    partial void ShowSeasonPassIconV2()
    {
        if (seasonPassIcon != null && seasonPassIconV2 != null) seasonPassIcon.Sprite = seasonPassIconV2;
    }

    partial void PlayConfettiEffects()
    {
        foreach (var effect in confetti)
        {
            if (!effect.IsAlive()) continue;
            try { effect.Play(); }
            catch (Exception ex) { Log.Error($"[Level] A confetti effect failed: {ex.Message}"); }
        }
    }

    /// <summary>A short rising text at a world position, under the lives widget (its messages).</summary>
    public void ShowFloatingText(string text, Vector3 position)
    {
        var template = GameConfig.FloatingTextTemplate?.Get();
        if (template == null) return;
        var go = template.Instantiate(life != null ? life.Transform : null);
        go.Transform.Position = position;
        var floating = go.GetComponent<FloatingText>() ?? go.AddComponent<FloatingText>();
        floating.InitText(text);
    }
}
