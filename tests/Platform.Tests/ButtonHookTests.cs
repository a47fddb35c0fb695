namespace Platform.Tests;

/// <summary>
/// The mouse-button hook with the shipped window library: a library update that drops the
/// symbols it is found by (or moves them) fails here instead of quietly reading clicks once a
/// frame again.
/// </summary>
[Collection("Runtime")]
public sealed class ButtonHookTests
{
    [WindowFact]
    public void TheHookIsActiveOnAWindowOfTheShippedLibrary()
    {
        bool? active = null;
        var refused = "";
        void Heard(LogLevel level, string text)
        {
            if (text.StartsWith("Mouse clicks are read once a frame", StringComparison.Ordinal))
            {
                refused = text;
            }
        }

        Log.Written += Heard;
        try
        {
            var code = WindowHost.Run(new WindowOptions { Frames = 3, Width = 240, Height = 240 }, () =>
            {
                Input.Source = new RaylibInput();
                active = ButtonHook.Active;
            });

            Assert.Equal(0, code);
        }
        finally
        {
            Log.Written -= Heard;
        }

        Assert.True(active == true, "the hook is not active: " + refused);
    }
}
