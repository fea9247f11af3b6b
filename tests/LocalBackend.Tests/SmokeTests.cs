/*
 * Passes once the runner has loaded this test assembly.
 */
namespace Pitwall.LocalBackend.Tests;

public class AssemblyLoadsTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(AssemblyLoadsTests).Assembly);
}
