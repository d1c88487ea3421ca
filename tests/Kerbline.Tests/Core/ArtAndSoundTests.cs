using System.Buffers.Binary;
using System.IO.Compression;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;

namespace Kerbline.Tests.Core;

public class ArtAndSoundTests
{
    [Fact]
    public void Loading_the_content_paints_nothing_and_synthesises_nothing()
    {
        // A paint no other test uses, so its picture is new to this process.
        var vehicles = ContentLoader.ReadEmbedded(ContentLoader.vehiclesFile)!.Replace("\"#F4C430\"", "\"#F4C431\"", StringComparison.Ordinal);
        var content = ContentLoader.Load(f => f == ContentLoader.vehiclesFile ? vehicles : ContentLoader.ReadEmbedded(f));
        var car = content.vehicles.vehiclesData[0].vehicleColors[0].vehicleSprite!;
        Assert.False(car.picture.isPainted);
        Assert.Equal((CarPainter.width, CarPainter.height), (car.picture.width, car.picture.height));
        foreach (var pair in content.audio.data)
            foreach (var clip in pair.audios) Assert.True(clip.length > 0f);
        Assert.False(ContactSheet.Build(content).isPainted);
    }

    [Fact]
    public void Every_picture_paints_a_visible_shape_inside_a_clear_border()
    {
        var content = ContentLoader.Load(ContentLoader.ReadEmbedded);
        var pictures = new List<Picture>();
        foreach (var row in ContactSheet.Rows(content)) pictures.AddRange(row);
        Assert.Contains(pictures, p => p.name == "coin");
        Assert.Equal(content.vehicles.vehiclesData.Sum(v => v.vehicleColors.Length) + GameArt.names.Count(), pictures.Count);
        foreach (var p in pictures)
        {
            var px = p.GetPixels();
            // The boost auras are see-through by design: the car must show through them.
            var seeThrough = p.name.StartsWith("aura_", StringComparison.Ordinal);
            var opaque = px.Count(c => c.a > (seeThrough ? 12 : 200));
            Assert.True(opaque > px.Length / 10, $"{p.name} is almost empty");
            Assert.True(px[0].a < 40, $"{p.name} fills its corner, so it would draw as a box");
        }
    }

    [Fact]
    public void Cars_of_different_bodies_or_paints_differ()
    {
        var a = GameArt.CarSprite("HATCHBACK", VehicleColors.RED, CarPainter.StandardPaint(VehicleColors.RED)).picture.GetPixels();
        var b = GameArt.CarSprite("PICKUP", VehicleColors.RED, CarPainter.StandardPaint(VehicleColors.RED)).picture.GetPixels();
        var c = GameArt.CarSprite("HATCHBACK", VehicleColors.BLUE, CarPainter.StandardPaint(VehicleColors.BLUE)).picture.GetPixels();
        Assert.True(Differing(a, b) > a.Length / 20);
        Assert.True(Differing(a, c) > a.Length / 10);
        Assert.Same(GameArt.CarSprite("SEDAN", VehicleColors.RED, CarPainter.StandardPaint(VehicleColors.RED)),
            GameArt.CarSprite("SEDAN", VehicleColors.RED, CarPainter.StandardPaint(VehicleColors.RED)));
    }

    private static int Differing(Color32[] a, Color32[] b) => a.Zip(b).Count(p => p.First != p.Second);

    [Theory]
    [InlineData("ui_click", 0.02f, 0.2f)]
    [InlineData("coin_a", 0.1f, 0.5f)]
    [InlineData("crash", 0.3f, 1.5f)]
    [InlineData("music_menu", 16f, 32f)]
    [InlineData("music_race", 16f, 34f)]
    public void Sounds_are_short_or_loop_for_a_while_and_stay_in_range(string name, float min, float max)
    {
        var clip = GameSounds.Find(name)!;
        Assert.InRange(clip.length, min, max);
        var s = clip.GetSamples();
        Assert.Equal(clip.sampleCount, s.Length);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max(MathF.Abs) > 0.3f, $"{name} is too quiet");
    }

    [Fact]
    public void Music_loops_join_without_a_jump()
    {
        foreach (var name in new[] { "music_menu", "music_race" })
        {
            var s = GameSounds.Find(name)!.GetSamples();
            // The jump from the last sample to the first is no bigger than steps inside the loop.
            var seam = MathF.Abs(s[0] - s[^1]);
            var typical = 0f;
            for (var i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical, $"{name} clicks at its loop point");
        }
    }

    [Fact]
    public void The_contact_sheet_is_a_valid_png_of_its_size()
    {
        var sheet = ContactSheet.Build(ContentLoader.Load(ContentLoader.ReadEmbedded));
        var path = Environment.GetEnvironmentVariable("KERBLINE_SHEET_OUT") ?? Path.Combine(Path.GetTempPath(), $"sheet-{Guid.NewGuid():N}.png");
        try
        {
            ContactSheet.SavePng(sheet, path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
            Assert.Equal(sheet.width, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(sheet.height, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            var idatLength = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(33));
            Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(bytes, 37, 4));
            using var z = new ZLibStream(new MemoryStream(bytes, 41, idatLength), CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            Assert.Equal((1 + sheet.width * 4) * sheet.height, raw.Length);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("KERBLINE_SHEET_OUT") == null) File.Delete(path);
        }
    }
}
