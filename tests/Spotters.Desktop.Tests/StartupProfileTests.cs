using System.Runtime;

namespace Spotters.Desktop.Tests;

public sealed class StartupProfileTests
{
    [Fact]
    public void CompilingAheadLeavesNothingToCompileAtTheFirstCallAndPassesOverWhatCannotBeCompiledAlone()
    {
        // The fixture's generic and abstract members cannot be compiled on their own; the worker must still finish.
        var thread = StartupProfile.CompileAhead([typeof(StartupProfileTests).Assembly], ["Spotters.Desktop.Tests.AheadFixture"]);
        Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "the worker did not finish");

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = new AheadFixture.Plain().Sum();
        Assert.Equal(0, JitInfo.GetCompiledMethodCount(currentThread: true) - before);
        Assert.Equal(45, sum);
    }
}
