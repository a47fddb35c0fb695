using Platform.Host.Start;
using Waits;
namespace Platform.Tests;

/// <summary>The start's wait for its text check, which ends however the check goes.</summary>
[Collection("Runtime")]
public sealed class StartCheckTests
{
    [Fact]
    public void ATextCheckThatDoesNotEndEndsTheRunWithItsCodeAtTheTimeOut()
    {
        using var never = new SemaphoreSlim(0);
        var saved = StartCheck.TextTimeout;
        StartCheck.TextTimeout = TimeSpan.FromMilliseconds(200);
        try
        {
            var check = StartCheck.Begin(null, () =>
            {
                // Released at the test's end.
                BoundedWait.Signal(never, TimeSpan.FromMinutes(1));
                return null;
            });

            var problem = PlantedFiles.Returns(() => check.Result);
            Assert.NotNull(problem);
            Assert.Equal(StartProblem.TextExitCode, problem.ExitCode);
            Assert.Contains("did not end within", problem.Message, StringComparison.Ordinal);

            // Told once: a second look does not wait again.
            Assert.Same(problem, check.Result);
        }
        finally
        {
            never.Release();
            StartCheck.TextTimeout = saved;
        }

        Assert.Null(PlantedFiles.Returns(() => StartCheck.Begin(null, () => null).Result));
    }
}
