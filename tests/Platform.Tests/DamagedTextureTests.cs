using System.Numerics;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// The texture store checks the bytes it hands the image decoder, which sizes its buffers from the
/// header and grows them for data past the rows it gives: a file larger than the game decodes, or
/// one with data past its rows, is not decoded but named as damaged, and the window runs on.
/// </summary>
[Collection("Runtime")]
public sealed class DamagedTextureTests
{
    [WindowTheory]
    [InlineData("whole", true)]
    [InlineData("8193 wide", false)]
    [InlineData("a row more than the header", false)]
    public void OnlyTheBytesOfAWholeImageOfASizeTheGameDecodesReachTheDecoder(string file, bool drawn)
    {
        using var folder = new TempFolder();
        byte[] png = file switch
        {
            "whole" => PngCheckTests.TinyPng(64, 8, interlaced: false),
            "8193 wide" => PngCheckTests.TinyPng(8193, 1, interlaced: false),
            _ => PngCheckTests.TinyPng(5, 4, interlaced: false, rows: 5),
        };
        string path = folder.Write("art.png", png);
        using var heard = HeardLines.Naming(path, level: LogLevel.Warning);
        bool? textured = null;
        int code = WindowHost.Run(new WindowOptions { Frames = 8, Width = 320, Height = 240, TargetFps = 0 }, () =>
        {
            var sprite = new Sprite("art", path, 64, 8);
            var ui = Ui.Canvas(null, "Art", reference: new Vector2(320, 240), match: 0f, sortOrder: 1);
            Ui.Image(ui, "Art", sprite: sprite, color: Color.White, anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(128, 16));
            Frame.AddHook(FramePhase.AfterFrame, () =>
            {
                if (Time.FrameCount == 5)
                {
                    textured = TextureStore.Get(sprite) != null;
                }
            });
        });

        Assert.Equal(0, code);
        Assert.Equal(drawn, textured);
        if (drawn)
        {
            Assert.Empty(heard.Lines);
        }
        else
        {
            Assert.Equal(["Texture is damaged and not drawn: " + path], heard.Lines);
        }
    }
}
