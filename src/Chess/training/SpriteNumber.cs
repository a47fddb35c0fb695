using System.Numerics;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Training;

/// <summary>A number of up to four digits drawn by digit sprites, centred on its object.</summary>
public class SpriteNumber : Component
{
    public SpriteRenderer? ones;
    public SpriteRenderer? tens;
    public SpriteRenderer? hundreds;
    public SpriteRenderer? thousand;

    /// <summary>The digit sprites 0 to 9.</summary>
    public Sprite?[] sprites = new Sprite?[10];

    public void Set(int num)
    {
        num = Math.Clamp(num, 0, 9999);
        Adaptive(num);
        SetDigit(ones, num % 10);
        SetDigit(tens, num / 10 % 10);
        SetDigit(hundreds, num / 100 % 10);
        SetDigit(thousand, num / 1000);
    }

    /// <summary>Shows as many digits as the number has and spaces them about the centre.</summary>
    public void Adaptive(int num)
    {
        float[] x = num switch
        {
            < 10 => [0f],
            < 100 => [0.15f, -0.15f],
            < 1000 => [0.3f, 0f, -0.3f],
            _ => [0.42f, 0.14f, -0.14f, -0.42f],
        };
        SpriteRenderer?[] digits = [ones, tens, hundreds, thousand];
        for (int i = 0; i < digits.Length; i++)
        {
            if (digits[i] is not { } digit)
            {
                continue;
            }

            digit.Owner.SetActive(i < x.Length);
            if (i < x.Length)
            {
                digit.Transform.LocalPosition = new Vector3(x[i], 0f, 0f);
            }
        }
    }

    private void SetDigit(SpriteRenderer? digit, int value)
    {
        if (digit != null)
        {
            digit.Sprite = sprites[value];
        }
    }
}
