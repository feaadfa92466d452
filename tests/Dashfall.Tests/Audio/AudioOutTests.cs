/*
 * Records a bot's game to a WAV file and checks the samples, then checks the option and the paths
 * that lead to such a recording. Record runs the whole path: it prepares the store, opens the
 * capture on a scene, builds the game there, runs it headless, and reads the file once the capture
 * has been disposed. That order matters, because the file appears only at disposal.
 */
using System.Buffers.Binary;
using Dashfall.App;
using Dashfall.Cli;
using Dashfall.Content;
using Dashfall.Engine.Hosting;
using Dashfall.Engine.Scenes;
using Dashfall.Engine.Storage;
using Dashfall.Presentation;

namespace Dashfall.Tests.Audio;

/// <summary>What --audio-out records: the bot's game as heard, or nothing at all with the sound switched off.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dashfall-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The bot plays <paramref name="seconds"/> with the mix recorded; the file's samples.</summary>
    private short[] Record(bool soundOff, float seconds)
    {
        var store = new KeyValueStore();
        // The setting has to be in the store before the game is built, since the scene is given
        // this store at that point.
        if (soundOff) store.SetInt(AudioManager.SoundOffKey, 1);
        var scene = new Scene();
        string path = Path.Combine(_dir, soundOff ? "off" : "on", "run.wav");
        using (var capture = AudioCapture.Open(path, scene, out string? problem))
        {
            Assert.Null(problem);
            var game = GameScene.Build(scene, new GameSceneSettings { Store = store });
            // The bot gets the same argument in both runs, so the runs with and without sound can
            // be compared in length.
            scene.Pointer.Source = new Autoplay(game, 3);
            new HeadlessHost(scene).RunFrames((int)(seconds * 60));
            Assert.False(File.Exists(path), "the file was there before the run ended");
        }
        var bytes = File.ReadAllBytes(path);
        // A plain WAV header takes 44 bytes, with the length of the sample data as a little-endian
        // number at offset 40. Each sample after it takes two bytes, hence the division by 2.
        Assert.Equal(bytes.Length - 44, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var samples = new short[(bytes.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return samples;
    }

    [Fact]
    public void A_run_is_heard_under_full_scale_and_with_the_sound_off_the_file_is_silent()
    {
        var on = Record(soundOff: false, seconds: 8f);
        // Eight seconds at 22050 samples a second make 176400; the 50 either way leaves room for
        // rounding.
        Assert.InRange(on.Length, 8 * 22050 - 50, 8 * 22050 + 50);
        // Widened to int first, because Math.Abs on a short throws for -32768, which has no
        // positive counterpart in that type.
        int peak = on.Max(s => Math.Abs((int)s));
        Assert.True(peak > 3000, $"the run sounds too quiet: peak {peak}");
        Assert.True(peak < short.MaxValue, "the mix reached full scale");

        var off = Record(soundOff: true, seconds: 8f);
        Assert.Equal(on.Length, off.Length);
        Assert.All(off, s => Assert.Equal(0, s));
    }

    /// <summary>
    /// Each row holds part of the expected message followed by the arguments: the option without a
    /// headless run, a wrong extension, and a missing path.
    /// </summary>
    [Theory]
    [InlineData("use it with --headless", "--audio-out", "a.wav")]
    [InlineData("must end in .wav", "--headless", "--audio-out", "a.mp3")]
    [InlineData("needs a value", "--headless", "--audio-out")]
    public void The_option_wants_a_headless_run_and_a_wav_path(string fragment, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => LaunchOptions.Parse(args));
        Assert.Contains(fragment, e.Message);
        // The extension is accepted in capitals, and the path is kept as it was typed.
        Assert.Equal("b.WAV", LaunchOptions.Parse(new[] { "--headless", "--audio-out", "b.WAV" }).AudioOutPath);
    }

    [Fact]
    public void A_path_under_a_file_is_refused_before_anything_is_written()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        // The parent of this path is a file, so no folder can be made there. Open reports that by
        // returning null and filling in the problem, not by throwing.
        Assert.Null(AudioCapture.Open(Path.Combine(file, "run.wav"), new Scene(), out string? problem));
        Assert.Contains("is a file", problem);
        // Here the path itself names an existing folder, which gets its own message.
        Assert.Null(AudioCapture.Open(_dir, new Scene(), out problem));
        Assert.Contains("is a folder", problem);
    }
}
