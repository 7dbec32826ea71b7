using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A socket of one colour on a brick: the brick is dimmed, shows no seat counter and takes no settlers until the
/// plug man of that colour plugs in; then the outlet falls off and the brick lights up.
/// </summary>
public sealed class PlugOutlet : Behaviour
{
    public const string DisableStrengthProperty = "_DisableStrength";
    public const string PlugColorProperty = "_PlugColor";

    /// <summary>-1: none, or already plugged.</summary>
    public int color = -1;

    public Brick? parentBrick;
    public Transform? plugTarget;
    public Renderer? socket;
    public SkinnedMeshRenderer? plane;
    public Color _plugColor = Color.White;
    public MaterialPropertyBlock? _mpb;
    public float _disableBrickColor;

    public void Init(int colorIdx, Brick brick)
    {
        if (colorIdx < 0)
        {
            if (plane != null) plane.Enabled = false;
            if (socket != null) socket.Enabled = false;
            return;
        }
        if (plane != null) plane.Enabled = true;
        if (socket != null) socket.Enabled = true;
        parentBrick = brick;
        color = colorIdx;
        var m = BoardServices.GameConfig.PlugMaterials.GetWrapped(colorIdx);
        if (m != null)
        {
            plane?.SetSharedMaterial(0, m);
            socket?.SetSharedMaterial(0, m);
            _plugColor = m.GetColor("_BaseColor");
        }
        SetDisable(1f);
        brick.PickingDisablers.Add(GameObject);
        if (socket != null)
        {
            socket.Transform.Rotation = QuaternionExt.Euler(0f, 180f, 0f);
            socket.Transform.LocalScale = brick.Transform.LocalScale;
            if (plane != null) socket.Transform.SetParent(plane.Transform, true);
        }
        brick.starParticles?.SetActive(false);
    }

    /// <summary>Dims the brick's body by <paramref name="v"/> (0 none, 1 full).</summary>
    public void SetDisable(float v)
    {
        _disableBrickColor = v;
        var mesh = parentBrick?.brickMesh;
        if (mesh == null) return;
        _mpb ??= new MaterialPropertyBlock();
        mesh.GetPropertyBlock(_mpb);
        _mpb.SetFloat(DisableStrengthProperty, v);
        _mpb.SetColor(PlugColorProperty, _plugColor);
        mesh.SetPropertyBlock(_mpb);
    }

    /// <summary>An outlet whose colour no plug man on the board has keeps its brick dimmed for good: bad level data, said once.</summary>
    public void CheckPlugMan()
    {
        var board = BoardServices.Board;
        if (color < 0 || board == null) return;
        foreach (var p in board.plugMen)
            if (p.Exists() && p.color == color) return;
        var brick = parentBrick;
        int index = brick != null ? board.bricks.IndexOf(brick) : -1;
        Log.Warning($"{ObstacleLog.Tag} Brick {index} at {brick?.GetConfig?.GridPos} has an outlet of colour {color} but no plug man of that colour; it stays dimmed.");
    }

    /// <summary>A plug man reached the brick: the one of this outlet's colour plugs in (one plug man per outlet).</summary>
    public void Collide(PlugMan plugMan)
    {
        if (color < 0 || plugMan.isCollected || plugMan.color != color || _plugging) return;
        _plugging = true;
        plugMan.PlugIn(this);
    }

    // a second plug man of the colour arriving while the first jumps in would be lost in the same socket
    private bool _plugging;

    /// <summary>A plug man is jumping in: the outlet is about to fall off.</summary>
    public bool IsPlugging => _plugging && color >= 0;

    /// <summary>The outlet falls off and frees the brick: it takes settlers, shows its counter and lights up over 0.5 s.</summary>
    public void StopBlockingBrick()
    {
        _plugging = true;
        color = -1;
        var brick = parentBrick;
        brick?.PlaceCounter();
        brick?.PickingDisablers.Remove(GameObject);
        GameObject.SetRecursiveLayer(GameLayers.NameToLayer(GameLayers.HideOnFall));
        var config = BoardServices.GameConfig;
        Transform.TweenMoveY(-15f, 0.4f).SetEase(config.fallCurve);
        Transform.TweenScale(0f, 0.3f).SetDelay(0.2f);
        Tweens.Value(SetDisable, _disableBrickColor, 0f, 0.5f).SetEase(Ease.OutSine).SetTarget(this);
        if (brick == null) return;
        brick.SetLayer(true);
        if (brick.colorIndex > 9) brick.starParticles?.SetActive(true);
    }
}
