using SoundGen;

// Writes the game's sound clips to resources/AudioClip (or the folder given) and prints, per clip,
// its length, peak and loudness, so a change that clips or goes silent shows at once.
// With --check it writes nothing and fails when a committed clip differs from what it would write.
bool check = args.Contains("--check");
string[] rest = args.Where(a => a != "--check").ToArray();
string outDir = rest.Length > 0 ? rest[0] : Path.Combine(FindRepoRoot(), "resources", "AudioClip");
Directory.CreateDirectory(outDir);
int drift = 0;
foreach (var (name, make) in Clips.All)
{
    var buffer = make();
    short[] pcm = buffer.ToPcm16();
    byte[] wav = Wav.Encode(pcm, SampleBuffer.Rate);
    string path = Path.Combine(outDir, name + ".wav");
    bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(wav);
    if (!same && check)
    {
        Console.Error.WriteLine($"{name}: {path} differs from the generator's output");
        drift++;
    }
    else if (!same)
    {
        File.WriteAllBytes(path, wav);
    }

    int peak = 0;
    double sum = 0;
    foreach (short s in pcm)
    {
        peak = Math.Max(peak, Math.Abs((int)s));
        sum += (double)s * s;
    }

    double rms = Math.Sqrt(sum / pcm.Length) / 32768.0;
    Console.WriteLine($"{name,-11} {pcm.Length / (double)SampleBuffer.Rate,5:0.000} s  peak {20 * Math.Log10(peak / 32768.0),6:0.0} dBFS  rms {20 * Math.Log10(rms),6:0.0} dBFS  first {pcm[0],6} last {pcm[^1],6}");
}

return drift == 0 ? 0 : 1;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Chess.sln")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run inside the repository or pass the output folder.");
}
