using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// An offscreen colour, depth and stencil target the 3D scene is drawn into below the window's resolution, then
/// stretched over the window with bilinear filtering (without blending, so the renderer does not read the pixels
/// under it). Made again when the size asked for changes. At the window's own size it is drawn through the
/// edge-smoothing pass instead (<see cref="Shaders.EdgeSmoothFragment"/>).
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private RenderTexture2D target;
    private Shader edgePass;
    private int texelAt;
    private bool edgePassTried;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Binds the target at this size (making it when needed), with the 2D projection set up for it; false
    /// when the driver cannot make it (nothing is bound then).</summary>
    public bool Begin(int width, int height)
    {
        if ((target.Id == 0 || Width != width || Height != height) && !Make(width, height)) return false;
        Raylib.BeginTextureMode(target);
        return true;
    }

    /// <summary>Makes the edge-smoothing pass (once); false where the driver cannot compile it.</summary>
    public bool LoadEdgePass()
    {
        if (edgePassTried) return edgePass.Id != 0;
        edgePassTried = true;
        var shader = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        edgePass = shader;
        texelAt = Raylib.GetShaderLocation(shader, "texel");
        return true;
    }

    /// <summary>Unbinds the target and draws it over the window's whole framebuffer; with <paramref name="smoothEdges"/>
    /// through the edge-smoothing pass (made by <see cref="LoadEdgePass"/>). The window's rows
    /// <paramref name="skipTop"/> and <paramref name="skipBottom"/> from its edges are left as they are.</summary>
    public void EndAndDraw(int windowWidth, int windowHeight, bool smoothEdges = false, int skipTop = 0, int skipBottom = 0)
    {
        Raylib.EndTextureMode();
        bool scissor = skipTop > 0 || skipBottom > 0;
        if (scissor) Raylib.BeginScissorMode(0, skipTop, windowWidth, Math.Max(0, windowHeight - skipTop - skipBottom));
        Rlgl.DisableColorBlend();
        bool smooth = smoothEdges && edgePass.Id != 0;
        if (smooth)
        {
            Raylib.BeginShaderMode(edgePass);
            Raylib.SetShaderValue(edgePass, texelAt, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        }
        // render targets are stored bottom row first
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (smooth) Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        if (scissor) Raylib.EndScissorMode();
    }

    private bool Make(int width, int height)
    {
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // the filter must not pull in the opposite edge
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // the shadows' once-per-pixel test needs a stencil beside the depth, as the window has
        uint depth = GlState.LoadDepthStencil(width, height);
        if (depth != 0)
        {
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Stencil, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        else
        {
            depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        target = new RenderTexture2D { Id = fbo, Texture = texture, Depth = new Texture2D { Id = depth, Width = width, Height = height } };
        if (Rlgl.FramebufferComplete(fbo)) return true;
        Release();
        return false;
    }

    private void Release()
    {
        if (target.Id == 0) return;
        // unloading the framebuffer deletes its depth attachment too
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        target = default;
    }

    public void Dispose()
    {
        Release();
        if (edgePass.Id != 0) Raylib.UnloadShader(edgePass);
        edgePass = default;
    }
}
