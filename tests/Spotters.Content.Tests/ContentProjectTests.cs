/*
 * Clears a small SkiaSharp bitmap to red and reads one pixel back, which needs the native library
 * loaded.
 */
namespace Spotters.Content.Tests;

public sealed class ContentProjectTests
{
    [Fact]
    public void SkiaSharpNativeLibraryLoads()
    {
        using var bitmap = new SkiaSharp.SKBitmap(4, 4);
        using var canvas = new SkiaSharp.SKCanvas(bitmap);
        canvas.Clear(SkiaSharp.SKColors.Red);
        Assert.Equal(SkiaSharp.SKColors.Red, bitmap.GetPixel(1, 1));
    }
}
