using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Progression;

/// <summary>The small moves the season pass's panels share: bars sliding sideways, fills, fades.</summary>
internal static class SeasonPassUi
{
    /// <summary>The manager's timing switch (no manager: instant).</summary>
    public static bool AnimateInstantly => SeasonPassManager.Instance is { } m && m.IsAlive() ? m.AnimateInstantly : true;

    /// <summary>
    /// A fill as a share of its range: a range of 0 (two steps of one cost, an empty bank) counts as full rather
    /// than dividing by zero; below 0 stays below 0 for the callers' "empty" case.
    /// </summary>
    public static float Share(float part, float whole)
    {
        if (whole == 0f) return 1f;
        float f = part / whole;
        return float.IsNaN(f) ? 1f : f;
    }

    /// <summary>Slides a bar to <paramref name="x"/> in real time (at once for 0 s), then calls <paramref name="onComplete"/>.</summary>
    public static void MoveX(RectTransform? bar, float x, float duration, Action? onComplete) => Move(bar, 0, x, duration, onComplete);

    /// <summary>Moves a row's fill vertically in real time, then calls <paramref name="onComplete"/>.</summary>
    public static void MoveY(RectTransform? bar, float y, float duration, Action? onComplete) => Move(bar, 1, y, duration, onComplete);

    // a move cut short by the next one still reports its end, so a replay waiting on it goes on
    private static void Move(RectTransform? bar, int axis, float to, float duration, Action? onComplete)
    {
        if (bar == null)
        {
            onComplete?.Invoke();
            return;
        }
        Tweens.Kill(bar, complete: true);
        if (duration <= 0f)
        {
            Set(bar, axis, to);
            onComplete?.Invoke();
            return;
        }
        var t = Tweens.To(() => axis == 0 ? bar.AnchoredPosition.X : bar.AnchoredPosition.Y, v => Set(bar, axis, v), to, duration)
            .SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(bar);
        if (onComplete != null) t.OnComplete(() => onComplete());
    }

    private static void Set(RectTransform bar, int axis, float v)
    {
        var p = bar.AnchoredPosition;
        bar.AnchoredPosition = axis == 0 ? new Vector2(v, p.Y) : new Vector2(p.X, v);
    }

    /// <summary>
    /// The lock's removal over a gold slot or the bank: the locked overlay shows; after 0.35 s it gives way to the
    /// unlocked one, whose lock turns to −20° from 0.2 s in 0.3 s; then the unlocked overlay fades out in 0.75 s after
    /// 0.5 s and sinks 60 units in 0.55 s after 0.2 s, and is hidden.
    /// </summary>
    public static void PlayLockRemoval(GameObject? locked, GameObject? unlocked, Transform? lockIcon, Action? done)
    {
        if (locked == null || unlocked == null)
        {
            done?.Invoke();
            return;
        }
        locked.SetActive(true);
        unlocked.SetActive(false);
        var group = unlocked.GetComponent<CanvasGroup>() ?? unlocked.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        var rect = unlocked.GetComponent<RectTransform>();
        var home = rect?.AnchoredPosition ?? Vector2.Zero;
        if (lockIcon != null) lockIcon.LocalEulerAngles = Vector3.Zero;
        var seq = Tweens.Sequence().SetUpdate(TweenUpdate.Unscaled).SetTarget(unlocked);
        seq.InsertCallback(0.35f, () =>
        {
            locked.SetActive(false);
            unlocked.SetActive(true);
        });
        if (lockIcon != null) seq.Insert(0.2f, lockIcon.TweenLocalRotate(new Vector3(0, 0, -20f), 0.3f).SetEase(Ease.Linear));
        else seq.AppendInterval(0.5f);
        seq.OnComplete(Fade);

        void Fade()
        {
            if (!unlocked.IsAlive())
            {
                done?.Invoke();
                return;
            }
            var end = Tweens.Sequence().SetUpdate(TweenUpdate.Unscaled).SetTarget(unlocked);
            end.Insert(0.5f, Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.75f).SetEase(Ease.Linear));
            if (rect != null) end.Insert(0.2f, Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), home.Y - 60f, 0.55f).SetEase(Ease.Linear));
            end.OnComplete(() =>
            {
                unlocked.SetActive(false);
                group.Alpha = 1f;
                if (rect != null) rect.AnchoredPosition = home;
                done?.Invoke();
            });
        }
    }
}
