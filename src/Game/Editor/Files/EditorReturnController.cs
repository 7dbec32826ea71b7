using System.Collections;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>
/// The way back from a play test: an overlay with a return button that survives the load of the game scene,
/// shows the game portrait between dark bars while it is up, and brings the developer back to the editor with
/// the same level loaded. The first one made becomes <see cref="Instance"/> and lives for the whole run (a new
/// host clears it); every later one, made when the editor scene loads again, removes itself.
/// </summary>
public sealed class EditorReturnController : Behaviour
{
    /// <summary>The game's portrait shape, width over height.</summary>
    public const float PortraitAspect = 9f / 16f;

    private static EditorReturnController? _instance;

    static EditorReturnController()
    {
        GameHost.Resetting += () => _instance = null;
    }

    public static EditorReturnController? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>The level number as it was typed in the editor.</summary>
    public string LevelID = "";

    /// <summary>The overlay, hidden until a play test starts.</summary>
    public GameObject? canvas;

    public RectTransform? leftBar, rightBar;

    public bool IsOpen => canvas != null && canvas.ActiveSelf;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void OpenUI() => canvas?.SetActive(true);

    public void ReturnToEditor() => StartCoroutine(Return());

    private IEnumerator Return()
    {
        Time.TimeScale = 1f;
        yield return SceneManager.LoadScene(EditorScene.BuildIndex);
        canvas?.SetActive(false);
        var editor = EditorScript.Instance;
        editor?.Level?.SetTextWithoutNotify(LevelID);
        yield return null;
        GameObject.FindFirstObjectByType<LevelLoader>()?.LoadLevel();
    }

    protected override void LateUpdate()
    {
        if (!IsOpen) return;
        var area = PortraitArea(Screen.Width, Screen.Height);
        var cam = Camera.Main;
        if (cam != null)
        {
            var rect = new Rect(area.X / Screen.Width, 0f, area.Width / Screen.Width, 1f);
            if (cam.ViewportRect != rect) cam.ViewportRect = rect;
        }
        if (leftBar != null) leftBar.SizeDelta = new Vector2(area.X, 0f);
        if (rightBar != null) rightBar.SizeDelta = new Vector2(area.X, 0f);
    }

    /// <summary>The centred portrait part of a window, in pixels (the whole window when it is narrower than portrait).</summary>
    public static Rect PortraitArea(float width, float height)
    {
        float w = MathF.Min(width, height * PortraitAspect);
        return new Rect((width - w) / 2f, 0f, w, height);
    }

    /// <summary>Makes the controller with its overlay (hidden): the bars beside the portrait game and the return button on the left bar.</summary>
    public static EditorReturnController Create()
    {
        var go = new GameObject(nameof(EditorReturnController));
        var controller = go.AddComponent<EditorReturnController>();
        if (Instance != controller) return controller;
        var canvas = EditorUi.Canvas("Return Overlay", go.Transform, EditorUi.ReturnOrder);
        controller.canvas = canvas.GameObject;
        var root = canvas.RectTransform;
        controller.leftBar = EditorUi.Image(root, "Left Bar", Sprites.White, EditorUi.Letterbox).RectTransform;
        controller.leftBar.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0));
        controller.rightBar = EditorUi.Image(root, "Right Bar", Sprites.White, EditorUi.Letterbox).RectTransform;
        controller.rightBar.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 0));
        var button = EditorUi.Button(root, "Return", "Back to the editor", EditorUi.Accent, controller.ReturnToEditor);
        button.Rect()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16), new Vector2(200, 44));
        canvas.GameObject.SetActive(false);
        return controller;
    }
}
