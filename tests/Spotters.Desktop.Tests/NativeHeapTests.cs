using Spotters.Engine.Raylib;

namespace Spotters.Desktop.Tests;

/// <summary>The C allocator takes the settings that give decoded pictures' pages back, and trims on request (glibc on Linux).</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void TheAllocatorTakesItsSettingsOnLinux()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Configure());
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
        Assert.Equal(OperatingSystem.IsLinux(), Spotters.Engine.MemoryRelease.TrimNativeHeap is not null);
    }
}
