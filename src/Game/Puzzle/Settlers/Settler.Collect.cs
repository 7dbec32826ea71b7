using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Puzzle;

// A settler taken by a brick: it leaves the board, sends what it carries, and dives (from an elevator) or
// falls (from the board) into its seat. The brick's cap waits while isAnimating is set.
public sealed partial class Settler
{
    public const string DiveState = "Dive";
    public const string DiveBombState = "DiveBomb";
    public const string FallTrigger = "Fall";

    /// <summary>How far below its seat a collected settler drops before it is removed.</summary>
    public const float DropDepth = 15f;

    private static readonly WaitForSeconds Wait005 = new(0.05f);
    private static readonly WaitForSeconds Wait01 = new(0.1f);
    private static readonly WaitForSeconds Wait02 = new(0.2f);
    private static readonly WaitForSeconds Wait03 = new(0.3f);

    /// <summary>The collection, run by the brick's filling routine; <paramref name="place"/> is the seat nearest to the settler.</summary>
    public IEnumerator Collect(Transform place)
    {
        BoardServices.Board?.OnSettlerCollected(this);
        if (bonusTime > 0) GiveBonusTime();
        var cell = placedCell;
        if (cell != null) cell.PlacedSettler = null;
        if (boxCollider != null) boxCollider.Enabled = false;
        if (capsuleCollider != null) capsuleCollider.Enabled = false;
        isCollectable = false;
        if (cell != null) cell.settler = null;
        ShowCollectedFace();
        SendHeldObjects();
        if (IsElevator) yield return DiveAnimation(place);
        else yield return FallAnimation(place);
    }

    /// <summary>Bonus seconds, then the key, the scissors and the hammer; each part does nothing when it carries nothing.</summary>
    public void SendHeldObjects()
    {
        if (bonusTime > 0) GiveBonusTime();
        SendKey();
        SendScissors();
        SendHammer();
    }

    /// <summary>From an elevator: a turn away from the seat, a hop toward it, and the dive down through it.</summary>
    private IEnumerator DiveAnimation(Transform place)
    {
        DefuseTickingBomb();
        var self = Transform.Position;
        var away = self * 2f - place.Position;
        var flat = new Vector3(away.X - self.X, 0f, away.Z - self.Z);
        if (flat.LengthSquared() > 1e-10f)
        {
            float yaw = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
            Transform.TweenRotate(new Vector3(0f, yaw, 0f), 0.2f).SetEase(Ease.Linear);
        }
        animator?.Play(GameRandom.Value < 0.5f ? DiveState : DiveBombState);
        yield return Wait03;

        if (elevator.Exists()) elevator!.SetText();
        Transform.SetParent(place, true);
        var local = Transform.LocalPosition;
        float length = local.Length();
        var dir = length > 1e-5f ? local / length : Vector3.Zero;
        float offset = BoardServices.GameConfig.CharacterDiveOffset;
        Transform.TweenLocalMoveX(dir.X * offset, 0.2f).SetEase(Ease.OutSine);
        Transform.TweenLocalMoveZ(dir.Z * offset, 0.2f).SetEase(Ease.OutSine);
        yield return Wait02;

        Haptics.Light();
        var go = GameObject;
        Transform.TweenLocalMove(new Vector3(0f, -DropDepth, 0f), 0.4f).SetEase(BoardServices.GameConfig.fallCurve)
            .OnComplete(() => EngineObject.Destroy(go));
        Sounds.Play(SoundType.Gate);
        yield return Wait005;
        isAnimating = false;
    }

    /// <summary>From the board: into the seat's column, smaller, and down through it.</summary>
    private IEnumerator FallAnimation(Transform place)
    {
        DefuseTickingBomb();
        Transform.SetParent(place, true);
        animator?.SetTrigger(FallTrigger);
        var parent = place.Parent ?? place;
        var look = new Vector3(parent.Position.X, Transform.Position.Y, parent.Position.Z);
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-10f) Transform.LookAt(look);
        Transform.TweenLocalMoveX(0f, 0.2f).SetEase(Ease.OutSine);
        Transform.TweenLocalMoveZ(0f, 0.2f).SetEase(Ease.OutSine);
        boneParent?.TweenScale(0.5f, 0.3f).SetEase(Ease.Linear);
        yield return Wait01;

        Haptics.Light();
        var go = GameObject;
        Transform.TweenMoveY(place.Position.Y - DropDepth, 0.4f).SetEase(BoardServices.GameConfig.fallCurve)
            .OnComplete(() => EngineObject.Destroy(go));
        Sounds.Play(SoundType.Gate);
        yield return Wait01;
        isAnimating = false;
    }
}
