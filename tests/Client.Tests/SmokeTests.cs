/*
 * Passes when xUnit can load this assembly and run a test.
 */
namespace Pitwall.Client.Tests;

public class AssemblyLoadsTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(AssemblyLoadsTests).Assembly);
}
