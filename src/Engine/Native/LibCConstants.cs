namespace TarrowickPortApp_5._0;

/// <summary>The C library's flags and values the engine passes or reads, each named once (Linux, on the architectures .NET runs on).</summary>
internal static class LibCConstants
{
    /// <summary>AT_FDCWD: a path relative to the current folder.</summary>
    internal const int AtCurrentFolder = -100;

    /// <summary>AT_EMPTY_PATH: statx of the descriptor itself.</summary>
    internal const int AtEmptyPath = 0x1000;

    /// <summary>STATX_TYPE: the file's kind is asked for.</summary>
    internal const uint StatxType = 0x1;

    /// <summary>The room a statx record takes (its size is 256 bytes on every architecture).</summary>
    internal const int StatxBytes = 256;

    /// <summary>Where a statx record holds the mode (stx_mode).</summary>
    internal const int StatxModeAt = 28;

    /// <summary>S_IFMT: the kind's bits of a mode.</summary>
    internal const int KindMask = 0xF000;

    /// <summary>S_IFREG: a regular file.</summary>
    internal const int RegularKind = 0x8000;

    /// <summary>O_RDONLY.</summary>
    internal const int ReadOnly = 0;

    /// <summary>O_NOCTTY.</summary>
    internal const int NoControllingTerminal = 0x100;

    /// <summary>O_NONBLOCK.</summary>
    internal const int NonBlocking = 0x800;

    /// <summary>O_CLOEXEC.</summary>
    internal const int CloseOnExec = 0x80000;

    /// <summary>MADV_HUGEPAGE: back the range with large pages where the system can.</summary>
    internal const int AdviseLargePages = 14;
}
