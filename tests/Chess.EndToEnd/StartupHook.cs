using System.Runtime.InteropServices;

#pragma warning disable CA1050 // the runtime looks for a type of this name outside any namespace

/// <summary>
/// Loaded into a game process the tests start with DOTNET_STARTUP_HOOKS naming this assembly:
/// on SIGUSR1 a worker thread of its own changes the store and throws, an error nothing in the
/// game catches, as a fault of one of the game's own threads would.
/// </summary>
internal static class StartupHook
{
    /// <summary>The key the worker sets just before it throws.</summary>
    public const string Key = "Fault_Marker";

    public const string ThreadName = "faulty worker";

    public const string Message = "a worker thread's fault that nothing catches";

    private static PosixSignalRegistration? registration;

    public static void Initialize() =>
        registration = PosixSignalRegistration.Create((PosixSignal)10, context =>
        {
            context.Cancel = true;
            new Thread(() =>
            {
                Platform.Saves.Store.SetInt(Key, 1);
                throw new InvalidOperationException(Message);
            })
            { Name = ThreadName }.Start();
        });
}
