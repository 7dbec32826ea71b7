namespace Skelvane.Game.Editor;

/// <summary>The lock-and-key page: a click puts a lock of the chosen colour on a brick or takes it off, else a key on a settler.</summary>
public sealed class LockNKeyOption : PagingOption
{
    public override EditorMode EditorMode => EditorMode.AddLockNKey;

    protected override void Update()
    {
        if (e == null || !Engine.Input.GetMouseButtonDown(0)) return;
        if (e.TryGetRaycast<EditorBrick>(out var brick, FindIn.Parent, e.brickMask))
        {
            // an inner brick lies over its outer brick: the lock is the outer brick's
            (brick!.ConnectedBaseBrick ?? brick).ToggleLock();
            return;
        }
        if (e.TryGetRaycast<EditorSettler>(out var settler, FindIn.Parent, e.SettlerMask)) settler!.ToggleKey();
    }
}
