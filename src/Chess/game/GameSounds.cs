namespace Chess;

/// <summary>
/// The game core's sounds. They stay silent until the sound manager lands; then these three
/// forward to SoundManager.PlayOneShoot, PlayAudioEffect and Vibration.
/// </summary>
internal static class GameSounds
{
    public static void PlayOneShoot(string name)
    {
    }

    public static void PlayAudioEffect(string name, bool loop)
    {
    }

    public static void Vibration()
    {
    }
}
