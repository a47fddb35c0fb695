using System.Text;
using Platform.Data;

namespace ResourcePack;

/// <summary>
/// Packs the text sources under content/ into the protected resources the game reads: each file
/// becomes a password zip of one entry holding its UTF-8 text. A folder keeps its name unless the
/// map below renames it; the target takes the source's name with ".bytes". A target is written
/// only when its text differs, since every archive carries a fresh random encryption header.
/// </summary>
public static class Packer
{
    // content folder → resources folder, where the game's resource path differs from the source's.
    private static readonly Dictionary<string, string> FolderMap = new(StringComparer.Ordinal)
    {
        ["tasks"] = "TaskConfig",
    };

    private static readonly string[] Packed = [".json", ".txt"];

    /// <summary>One source and the resource path it packs to (relative, "/" separated, with ".bytes").</summary>
    public readonly record struct Item(string Source, string Target);

    public static List<Item> Plan(string contentDir)
    {
        var items = new List<Item>();
        if (!Directory.Exists(contentDir))
        {
            return items;
        }

        foreach (string file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories))
        {
            if (!Packed.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
            {
                continue;
            }

            string relative = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            string[] parts = relative.Split('/');
            for (int i = 0; i < parts.Length - 1; i++)
            {
                if (FolderMap.TryGetValue(parts[i], out string? mapped))
                {
                    parts[i] = mapped;
                }
            }

            parts[^1] = Path.GetFileNameWithoutExtension(parts[^1]) + ".bytes";
            items.Add(new Item(file, string.Join('/', parts)));
        }

        items.Sort((a, b) => string.CompareOrdinal(a.Target, b.Target));
        return items;
    }

    /// <summary>The resource password as the game's shipped settings hold it.</summary>
    public static string ReadPassword(string resourcesDir)
    {
        string path = Path.Combine(resourcesDir, "settings.json");
        foreach (var (key, value) in Json.ReadFlat(File.ReadAllText(path, Encoding.UTF8)))
        {
            if (key == "resource_password" && value.Length > 0)
            {
                return value;
            }
        }

        throw new InvalidDataException("no resource_password in " + path);
    }

    /// <summary>
    /// Packs every source, or with <paramref name="check"/> only compares; returns the targets that
    /// were (or, checking, would be) written.
    /// </summary>
    public static List<string> Run(string contentDir, string resourcesDir, string password, bool check, TextWriter log)
    {
        var changed = new List<string>();
        foreach (Item item in Plan(contentDir))
        {
            string text = File.ReadAllText(item.Source, Encoding.UTF8);
            string target = Path.Combine(resourcesDir, item.Target.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(target)
                && PasswordZip.TryReadFirstEntryText(File.ReadAllBytes(target), password, out string old, out _)
                && old == text)
            {
                continue;
            }

            changed.Add(item.Target);
            if (check)
            {
                log.WriteLine("out of date: " + item.Target);
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string temp = target + ".tmp";
            File.WriteAllBytes(temp, PasswordZip.WriteText(Path.GetFileName(item.Source), text, password));
            File.Move(temp, target, overwrite: true);
            log.WriteLine("packed " + item.Target);
        }

        return changed;
    }
}
