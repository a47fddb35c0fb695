using Chess.Foundation.Assets;

namespace Chess.Game;

/// <summary>The game's sounds, forwarded to the sound manager (silent when sound is off).</summary>
internal static class GameSounds
{
    public static void PlayOneShoot(string name) => SoundManager.Instance?.PlayOneShoot(name);
}
