using Kerbline.Content;
/// <summary>Writes every synthesised clip as a 16-bit mono WAV, to listen to or measure (sox stat) off the game.</summary>
internal static class AudioExport
{
    public static void Run(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var name in GameSounds.names)
        {
            var clip = GameSounds.Find(name);
            if (clip == null) continue;
            var s = clip.GetSamples();
            using var f = File.Create(Path.Combine(dir, name + ".wav"));
            using var w = new BinaryWriter(f);
            w.Write("RIFF"u8); w.Write(36 + s.Length * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(clip.sampleRate); w.Write(clip.sampleRate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(s.Length * 2);
            foreach (var v in s) w.Write((short)Math.Clamp(v * 32767f, -32768f, 32767f));
        }
    }
}
