using System.Text;
using Chess.Game.PlayScene;
using Chess.Rewards;
using Platform.Assets;
using Platform.Configuration;
using Platform.Data;
using Platform.UI;

namespace Chess.Tests.Rewards;

/// <summary>
/// A resource root for the reward tests: the shipped resources (linked, not copied) with task
/// tables of the test's own instead of any shipped ones, packed as the game reads them.
/// </summary>
internal static class TaskFixture
{
    /// <summary>Tier by id, as the shipped tables have them: four of tier 0, five of tier 1, seven of tier 2.</summary>
    public static readonly int[] Tiers = [0, 1, 2, 1, 2, 2, 1, 2, 2, 0, 1, 2, 0, 1, 2, 0];

    public static TaskType KindOf(int id) => id switch
    {
        3 or 4 or 6 or 7 => TaskType.Move,
        12 or 13 => TaskType.Other,
        _ => TaskType.Game,
    };

    /// <summary>Sixteen records in id order; the texts name the language so a test can tell tables apart.</summary>
    public static string Table(string code, Func<int, int>? count = null, Func<int, int>? reward = null)
    {
        var sb = new StringBuilder("{\"tasks\":[");
        for (int id = 0; id < 16; id++)
        {
            int mode = id switch
            {
                9 or 10 or 11 => 1,
                15 => 2,
                12 or 13 => 3,
                _ => id % 2 == 0 ? 0 : 4,
            };
            sb.Append(id == 0 ? "" : ",")
              .Append("{\"index\":0,\"id\":").Append(id)
              .Append(",\"name\":\"").Append(code).Append(" task ").Append(id)
              .Append("\",\"des\":\"").Append(code).Append(" description ").Append(id)
              .Append("\",\"type\":").Append((int)KindOf(id))
              .Append(",\"modeType\":").Append(mode)
              .Append(",\"count\":").Append(count?.Invoke(id) ?? (id % 3) + 1)
              .Append(",\"level\":").Append(Tiers[id])
              .Append(",\"rewardType\":").Append(id % 2)
              .Append(",\"rewardCount\":").Append(reward?.Invoke(id) ?? Tiers[id] + 1)
              .Append('}');
        }

        return sb.Append("]}").ToString();
    }

    /// <summary>A new root holding the shipped resources and the given task tables (null text: a damaged file).</summary>
    public static string MakeRoot(params (string Code, string? Text)[] tables)
    {
        string real = ResourceRoot();
        string root = Directory.CreateTempSubdirectory("chess-rewards-res-").FullName;
        foreach (string entry in Directory.EnumerateFileSystemEntries(real))
        {
            string name = Path.GetFileName(entry);
            if (name == "TaskConfig")
            {
                continue;
            }

            string link = Path.Combine(root, name);
            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else
            {
                File.CreateSymbolicLink(link, entry);
            }
        }

        Directory.CreateDirectory(Path.Combine(root, "TaskConfig"));
        foreach ((string code, string? text) in tables)
        {
            byte[] bytes = text == null ? [1, 2, 3, 4] : PasswordZip.WriteText(code + ".json", text, Settings.ResourcePassword);
            File.WriteAllBytes(Path.Combine(root, "TaskConfig", code + ".bytes"), bytes);
        }

        return root;
    }

    /// <summary>Points the loader at the root; call <see cref="Leave"/> afterwards.</summary>
    public static void Use(string root)
    {
        Resources.SetRoot(root);
        Resources.ClearCache();
    }

    public static void Leave(string root)
    {
        Resources.SetRoot(null);
        Resources.ClearCache();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string ResourceRoot()
    {
        Resources.SetRoot(null);
        return Resources.Root;
    }
}
