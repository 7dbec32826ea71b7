/*
 * Marks a brick as blocked by a coloured socket. Init shows the socket and its plane in the
 * colour's material, registers this object among the brick's PickingDisablers and dims the brick
 * through SetDisable, which writes the strength and plug colour into the brick mesh's property
 * block.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>A socket on a brick: the brick is dimmed and takes no settlers until its plug man plugs in.</summary>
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
        // A negative colour only hides the renderers: parentBrick stays unset here and the brick
        // is neither dimmed nor registered.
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
        // Must follow the parentBrick and _plugColor assignments, since SetDisable reads both;
        // with no material the tint keeps its earlier value, initially white.
        SetDisable(1f);
        brick.PickingDisablers.Add(GameObject);
        if (socket != null)
        {
            socket.Transform.Rotation = QuaternionExt.Euler(0f, 180f, 0f);
            socket.Transform.LocalScale = brick.Transform.LocalScale;
            // Reparenting comes last and keeps the world pose, so the rotation and scale just set
            // survive the move under the plane.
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
        // Loads the mesh's current block first, so writing it back keeps its other properties.
        mesh.GetPropertyBlock(_mpb);
        _mpb.SetFloat(DisableStrengthProperty, v);
        _mpb.SetColor(PlugColorProperty, _plugColor);
        mesh.SetPropertyBlock(_mpb);
    }
}
