using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// A start-up module of <see cref="MorvCore"/>. It starts once its dependencies have finished and
/// reports its own end through <see cref="FinalizeInit"/>; a module never goes back to an earlier state.
/// </summary>
public abstract class BaseInitializer : Behaviour
{
    public enum InitStatus
    {
        NotStarted = 0,
        Pending = 1,
        Finished = 2,
    }

    public InitStatus Status { get; private set; } = InitStatus.NotStarted;

    public event ModuleInitialization? ModuleInitialized;

    public bool Finalized => Status == InitStatus.Finished;

    public abstract MorvModuleKey ModuleKey { get; }

    /// <summary>Keys that must be finished before this module starts.</summary>
    public abstract IReadOnlyList<MorvModuleKey> ModuleDependencies { get; }

    /// <summary>The module's own start-up work; it may finish the module before returning.</summary>
    protected abstract void InitStep();

    public bool StartInit()
    {
        if (Status != InitStatus.NotStarted) return false;
        Status = InitStatus.Pending;
        InitStep();
        return true;
    }

    public void FinalizeInit()
    {
        if (Status == InitStatus.Finished)
        {
            Log.Warning($"[MORV] {ModuleKey} was finalized twice; the second call is ignored.");
            return;
        }
        // set first: a subscriber that asks sees the module finished
        Status = InitStatus.Finished;
        Callbacks.Each(ModuleInitialized, nameof(ModuleInitialized), h => h(this));
    }
}
