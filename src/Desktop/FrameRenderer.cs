using Raylib_cs;
using Skelvane.Engine;

namespace Skelvane.Desktop;

/// <summary>The drawing side of the desktop: the texture, text, scene and interface renderers and one frame's drawing.</summary>
internal sealed class FrameRenderer : IDisposable
{
    public readonly TextureCache Textures = new();
    public readonly TextRenderer Text = new();
    public readonly SceneRenderer Scene;
    public readonly UiRenderer Ui;

    public FrameRenderer()
    {
        Scene = new SceneRenderer(Textures, Text);
        Ui = new UiRenderer(Textures, Text);
    }

    /// <summary>Loads the font and the shaders; the window must be open.</summary>
    public void Load(string contentDir) => Load(TextRenderer.Prepare(contentDir));

    /// <summary>Loads a font prepared while the window opened, and the shaders; the window must be open.</summary>
    public void Load(TextRenderer.Prepared? font)
    {
        Text.Load(font);
        // the batch binds its vertex arrays to the attributes of the shader current when it is made: the quad
        // shader reads the normal, which raylib's own shader has not
        Raylib.BeginShaderMode(Text.QuadShader);
        DrawStats.Install();
        Raylib.EndShaderMode();
        Scene.Init();
    }

    /// <summary>Begins the frame and draws every camera's view and every canvas; the caller ends the frame.</summary>
    public void Draw()
    {
        DrawStats.BeginFrame();
        Raylib.BeginDrawing();
        var bg = Camera.Main?.BackgroundColor ?? new Skelvane.Engine.Color(0.49f, 0.78f, 0.93f);
        Raylib.ClearBackground(SceneRenderer.ToRl(bg));
        // every batched quad of the frame goes through the text's shader: glyphs and images share a batch
        Raylib.BeginShaderMode(Text.QuadShader);
        Rlgl.Normal3f(0f, 0f, 1f);
        Scene.Draw();
        Ui.Draw();
        DrawStats.Flush();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Scene.Dispose();
        Textures.Dispose();
        Text.Dispose();
        DrawStats.Uninstall();
    }
}
