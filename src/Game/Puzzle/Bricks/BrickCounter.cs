using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>The badge over a brick that shows how many seats are still empty.</summary>
public sealed class BrickCounter : Behaviour
{
    public TextMesh? counterText;

    /// <summary>The badge's body, in the brick's colour.</summary>
    public MeshRenderer? MeshRenderer;

    public void Init(int colorIndex)
    {
        if (MeshRenderer == null || colorIndex < 0) return;
        var m = BoardServices.GameConfig.ColorMaterials.GetWrapped(colorIndex % 10);
        if (m != null) MeshRenderer.SetSharedMaterial(0, m);
    }

    public void SetText(int value)
    {
        if (counterText != null) counterText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A settler and the frame it touched a brick in.</summary>
public readonly record struct SettlerFrame(Settler settler, int frame);
