using Raylib_cs;

namespace Reef.Raylib;

/// <summary>
/// A texture to draw into that has only colour: the game draws in 2D with no depth test, so the depth buffer the
/// library's own render textures come with (as many bytes again as the pixels, several megabytes at the window's
/// size, written by every clear) would be memory for nothing. Let it go with <c>UnloadRenderTexture</c>.
/// </summary>
internal static class ColorTarget
{
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        // A driver that will not draw into colour alone gets the library's usual kind.
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return Raylib_cs.Raylib.LoadRenderTexture(width, height);
    }
}
