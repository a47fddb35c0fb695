using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Platform.Configuration;
using Platform.Logging;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;

namespace Platform.Desktop;

/// <summary>
/// What a phone's system side gives the game, on a desktop: vibration (logged), country,
/// language, version and device texts, web pages, the feedback mail and screen capture.
/// </summary>
public static class Device
{
    private static readonly List<string> PendingCaptures = [];

    /// <summary>
    /// Starts an outside program with an argument list (never a shell line). Scripted and test runs
    /// replace it so nothing opens on the desktop; it answers whether the program started.
    /// </summary>
    public static Func<string, IReadOnlyList<string>, bool> Launcher { get; set; } = StartProcess;

    /// <summary>Diagnostics sink (the log).</summary>
    public static Action<string> Log { get; set; } = Platform.Logging.Log.Info;

    /// <summary>The folder captures and mails go to (the app's data folder).</summary>
    public static Func<string> DataFolder { get; set; } = () => Platform.Storage.DataFolder.Path;

    /// <summary>Language override (a code such as "ar" or "de"); null follows the system.</summary>
    public static string? LanguageOverride
    {
        get => languageOverride ?? (Settings.Get(Settings.LanguageKey) is { Length: > 0 } fromSettings ? fromSettings : null);
        set => languageOverride = value;
    }

    private static string? languageOverride;

    /// <summary>The window size in pixels, for the feedback mail's details.</summary>
    public static (int Width, int Height) ScreenSize { get; set; } = (540, 960);

    /// <summary>Two-letter code of the display language, lower case.</summary>
    public static string LanguageCode => Culture.TwoLetterISOLanguageName is { Length: > 0 } code && code != "iv" ? code : "en";

    /// <summary>The display language named in English ("Arabic", "Hindi", ...).</summary>
    public static string DisplayLanguage
    {
        get
        {
            try
            {
                return CultureInfo.GetCultureInfo(LanguageCode).EnglishName;
            }
            catch (CultureNotFoundException)
            {
                return "English";
            }
        }
    }

    /// <summary>Two-letter country code, lower case; empty when the system names none.</summary>
    public static string NetworkCountry
    {
        get
        {
            try
            {
                var culture = Culture;
                if (culture.IsNeutralCulture || culture.Equals(CultureInfo.InvariantCulture))
                {
                    return string.Empty;
                }

                return new RegionInfo(culture.Name).TwoLetterISORegionName.ToLowerInvariant();
            }
            catch (ArgumentException)
            {
                return string.Empty;
            }
        }
    }

    public static string AppVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(Device).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                var plus = info.IndexOf('+', StringComparison.Ordinal);
                return plus > 0 ? info[..plus] : info;
            }

            return asm.GetName().Version?.ToString(3) ?? "1.0.0";
        }
    }

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static string Model
    {
        get
        {
            foreach (var file in new[] { "/sys/class/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
            {
                try
                {
                    if (File.Exists(file))
                    {
                        var text = File.ReadAllText(file).Trim('\0', ' ', '\n');
                        if (text.Length > 0)
                        {
                            return text;
                        }
                    }
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }

            return "Desktop " + RuntimeInformation.OSArchitecture;
        }
    }

    private static CultureInfo Culture
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(LanguageOverride))
            {
                try
                {
                    return CultureInfo.GetCultureInfo(LanguageOverride);
                }
                catch (CultureNotFoundException)
                {
                }
            }

            return SystemCulture;
        }
    }

    /// <summary>
    /// The system's language as its locale variables name it: the first of <c>LC_ALL</c>,
    /// <c>LC_MESSAGES</c> and <c>LANG</c> that is set and not empty, as the C library reads them
    /// (the runtime's own reading takes an empty <c>LC_ALL</c> for the "C" locale, hiding <c>LANG</c>).
    /// </summary>
    public static CultureInfo SystemCulture
    {
        get
        {
            if (!System.OperatingSystem.IsWindows())
            {
                foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
                {
                    if (EnvironmentVariable.Get(variable) is { } locale)
                    {
                        return FromLocale(locale);
                    }
                }
            }

            return CultureInfo.CurrentUICulture;
        }
    }

    /// <summary>The culture a locale name ("de_DE.UTF-8", "sr_RS@latin", "C") stands for.</summary>
    internal static CultureInfo FromLocale(string locale)
    {
        int cut = locale.IndexOfAny(['.', '@']);
        string name = (cut >= 0 ? locale[..cut] : locale).Replace('_', '-');
        if (name is "" or "C" or "POSIX")
        {
            return CultureInfo.InvariantCulture;
        }

        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.CurrentUICulture;
        }
    }

    public static void Vibrate() => Log("vibrate");

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            Log("OpenUrl refused: " + url);
            return false;
        }

        return Launcher("xdg-open", [uri.AbsoluteUri]);
    }

    /// <summary>
    /// Writes the mail with its attachment into the data folder and hands it to the desktop's mail
    /// handler. Starts nothing when the attachment is missing.
    /// </summary>
    public static bool SendMail(IReadOnlyList<string> to, string subject, string body, string attachmentPath)
    {
        var exists = File.Exists(attachmentPath);
        Log("File exist : " + exists);
        Log("File path : " + attachmentPath);
        if (!exists)
        {
            return false;
        }

        string path;
        try
        {
            var folder = DataFolder();
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, "Feedback.eml");
            Platform.Storage.DataFile.WriteAllText(path, FeedbackMail.Build(to, subject, body, attachmentPath, new DateTimeOffset(Clock.Now)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // An unwritable data folder (or an attachment that cannot be read) sends nothing.
            Log("SendMail failed: " + e.Message);
            return false;
        }

        return Launcher("xdg-open", [path]);
    }

    /// <summary>
    /// Asks for the screen to be written, after the current frame is drawn, to a PNG of this
    /// name in the data folder (a plain file name; folders are refused).
    /// </summary>
    public static void CaptureScreen(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            Log("CaptureScreen refused: " + fileName);
            return;
        }

        var path = Path.Combine(DataFolder(), fileName);

        // The picture is written by name: a link planted under it would be followed.
        if (Platform.Storage.DataFile.Kind(path) is not (Platform.Storage.DataFile.EntryKind.Missing or Platform.Storage.DataFile.EntryKind.File))
        {
            Log("CaptureScreen refused: " + path + " is not a regular file");
            return;
        }

        if (!WindowActive)
        {
            // Headless there is no frame to read: a blank image of the screen's size stands in,
            // so flows that wait for the file go on.
            WriteBlankPng(path, Screen.Width, Screen.Height);
            return;
        }

        lock (PendingCaptures)
        {
            PendingCaptures.Add(path);
        }
    }

    /// <summary>Set by the window host while a window draws the frames.</summary>
    internal static bool WindowActive { get; set; }

    /// <summary>The host takes the captures asked for in this frame, once drawn.</summary>
    public static List<string> TakePendingCaptures()
    {
        lock (PendingCaptures)
        {
            var list = new List<string>(PendingCaptures);
            PendingCaptures.Clear();
            return list;
        }
    }

    private static void WriteBlankPng(string path, int width, int height)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        using var bitmap = new SkiaSharp.SKBitmap(Math.Max(1, width), Math.Max(1, height));
        bitmap.Erase(SkiaSharp.SKColors.Black);
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        using var file = Platform.Storage.DataFile.Create(path);
        data.SaveTo(file);
    }

    private static bool StartProcess(string program, IReadOnlyList<string> args)
    {
        if (System.OperatingSystem.IsLinux())
        {
            try
            {
                // The real outputs, not the pipe the game drains: a program may outlive the game.
                var (output, error) = OutputDrain.RealOutputs;
                if (ProgramStart.Start(program, args, output, error, out var problem))
                {
                    return true;
                }

                Log("Could not start " + program + ": " + problem);
                return false;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to start it through: the runtime's way.
            }
        }

        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log("Could not start " + program + ": " + e.Message);
            return false;
        }
    }
}
