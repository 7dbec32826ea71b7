using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

// A connector's pieces fall off when its pair breaks.
public sealed partial class ConnectedMesh
{
    /// <summary>
    /// Every piece hops off next to <paramref name="seat"/>, falls 15 units, spins and is hidden when it lands;
    /// one metal click per piece.
    /// </summary>
    public void DestroyMeshes(Transform seat)
    {
        GameObject.Layer = PuzzleLayers.Layer(GameLayers.Default);
        int settlerLayer = PuzzleLayers.Layer(GameLayers.Settler);
        foreach (var piece in meshes)
        {
            if (!piece.IsAlive()) continue;
            var t = piece.Transform;
            t.SetParent(seat, true);
            float a = GameRandom.Range(0f, 0.4f), b = GameRandom.Range(0f, 0.4f);
            var seatPosition = seat.Position;
            var hop = seat.InverseTransformPoint(seatPosition + new Vector3(a, 0f, b));
            var down = seat.InverseTransformPoint(seatPosition + new Vector3(0f, -15f, 0f));
            var fall = Tweens.Sequence()
                .Append(t.TweenLocalJump(hop, 1.5f, 1, 0.5f).SetEase(Ease.Linear))
                .Append(t.TweenLocalMove(down, 0.5f).SetEase(Ease.Linear))
                .Pause();
            var renderer = piece;
            fall.OnComplete(() => { if (renderer.IsAlive()) renderer.Enabled = false; });
            fall.Play();
            Sounds.Play(SoundType.MetalClick, 2);
            var spin = new Vector3(GameRandom.Range(-360f, 360f), GameRandom.Range(-360f, 360f), GameRandom.Range(-360f, 360f));
            t.TweenRotate(spin, 1f, RotateMode.Exact).SetEase(Ease.Linear);
            piece.GameObject.Layer = settlerLayer;
        }
    }
}
