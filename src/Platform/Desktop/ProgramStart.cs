using System.Runtime.InteropServices;
using System.Text;
using Platform.Configuration;
using Platform.Native;
using static Platform.Native.LibC;

namespace Platform.Desktop;

/// <summary>
/// Starts an outside program with the given descriptors as its standard output and error (the
/// process's real outputs, never the pipe the game drains the native libraries' lines from: a
/// program that outlives the game would fill it, nobody reading) and the null device as its
/// input. A thread of its own waits for its end, so it leaves no zombie.
/// </summary>
internal static unsafe class ProgramStart
{
    /// <summary>Whether it started; <paramref name="problem"/> says why not. A descriptor below 0 gives the null device.</summary>
    public static bool Start(string program, IReadOnlyList<string> args, int output, int error, out string? problem)
    {
        problem = null;
        byte* actions = stackalloc byte[Flags.SpawnActionsBytes];
        new Span<byte>(actions, Flags.SpawnActionsBytes).Clear();
        var strings = new List<nint>();
        try
        {
            if (SpawnActionsInit(actions) != 0)
            {
                problem = "the system cannot start programs";
                return false;
            }

            _ = SpawnActionsOpen(actions, 0, "/dev/null", OpenFlags.ReadOnly, 0);
            Give(actions, output, 1);
            Give(actions, error, 2);
            var argv = Strings(strings, [program, .. args]);
            var envp = Strings(strings, EnvironmentVariable.Entries());
            var failed = Spawn(out var pid, program, actions, 0, argv, envp);
            if (failed != 0)
            {
                problem = Marshal.GetPInvokeErrorMessage(failed);
                return false;
            }

            new Thread(() => Reap(pid)) { IsBackground = true, Name = "started program's end" }.Start();
            return true;
        }
        finally
        {
            _ = SpawnActionsDestroy(actions);
            foreach (var allocated in strings)
            {
                Marshal.FreeHGlobal(allocated);
            }
        }
    }

    private static void Give(byte* actions, int fd, int target)
    {
        if (fd >= 0)
        {
            _ = SpawnActionsDup2(actions, fd, target);
        }
        else
        {
            _ = SpawnActionsOpen(actions, target, "/dev/null", OpenFlags.WriteOnly, 0);
        }
    }

    // A null-ended array of UTF-8 strings, every block kept in the list to be freed.
    private static byte** Strings(List<nint> allocated, IReadOnlyList<string> values)
    {
        var array = (byte**)Marshal.AllocHGlobal((values.Count + 1) * sizeof(nint));
        allocated.Add((nint)array);
        for (var i = 0; i < values.Count; i++)
        {
            var bytes = Encoding.UTF8.GetBytes(values[i] + "\0");
            var block = Marshal.AllocHGlobal(bytes.Length);
            allocated.Add(block);
            Marshal.Copy(bytes, 0, block, bytes.Length);
            array[i] = (byte*)block;
        }

        array[values.Count] = null;
        return array;
    }

    private static void Reap(int pid)
    {
        int status;
        while (WaitChild(pid, &status, 0) < 0 && Marshal.GetLastPInvokeError() == Errors.Interrupted)
        {
        }
    }
}
