using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VortexRun.Platform;

// The window's own icon, for the title bar, the task switcher and the taskbar.
public sealed unsafe partial class RaylibBackend
{
    /// <summary>
    /// Sets the icon, painted at several sizes (RGBA textures, perhaps still being painted on the
    /// pool), on the window just made; the system picks the size each place needs. macOS takes an
    /// application's icon from its bundle instead, and its windows have none of their own.
    /// </summary>
    private void SetWindowIcons()
    {
        if (_icons == null || OperatingSystem.IsMacOS()) return;
        var icons = _icons.GetAwaiter().GetResult();
        var images = new Image[icons.Length];
        var pins = new GCHandle[icons.Length];
        try
        {
            for (int i = 0; i < icons.Length; i++)
            {
                pins[i] = GCHandle.Alloc(icons[i].pixels, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = icons[i].width,
                    Height = icons[i].height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before it returns.
            fixed (Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }
}
