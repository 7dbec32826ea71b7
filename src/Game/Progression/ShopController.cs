using Skelvane.Engine;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the shop is built: it only exists and remembers that it was initialised. One shop
// serves the whole run: it is kept across scene loads, and so are its statics.
public sealed class ShopController : Behaviour
{
    public static ShopController? Instance { get; private set; }
    public static bool Initialized { get; private set; }

    static ShopController()
    {
        GameHost.Resetting += () =>
        {
            Instance = null;
            Initialized = false;
        };
    }

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
    }

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Log.Info("[MORV][IAP] Shop stand-in initialised (no catalogue).");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
