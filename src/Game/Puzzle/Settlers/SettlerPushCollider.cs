using System.Collections;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>The settler's push trigger: colliders that enter it lean the settler away until they leave.</summary>
public sealed class SettlerPushCollider : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    private static readonly WaitForSeconds Settle = new(0.1f);

    public Settler? settler;

    /// <summary>Set 0.1 s after creation; contacts before that are ignored.</summary>
    public bool initialized;

    protected override void Start() => StartCoroutine(Initialize());

    private IEnumerator Initialize()
    {
        yield return Settle;
        initialized = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        var s = settler;
        if (!initialized || s == null || other == null) return;
        if (!s.pushingColliders.Contains(other)) s.pushingColliders.Add(other);
        if (s.pushBackCR != null || !s.GameObject.ActiveInHierarchy) return;
        var routine = s.StartCoroutine(s.GetPushedBack());
        // a routine that ended in its first step has already cleared the handle
        if (routine.IsRunning) s.pushBackCR = routine;
    }

    public void OnTriggerExit(Collider other)
    {
        settler?.pushingColliders.Remove(other);
    }
}
