using Spotters.Engine.Raylib;

namespace Spotters.Desktop.Tests;

/// <summary>The C allocator takes the settings that give decoded pictures' pages back (glibc on Linux).</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void TheAllocatorTakesItsSettingsOnLinux()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Configure());
    }
}
