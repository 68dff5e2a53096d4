/*
 * Tests the two sources of assets: a folder on disk, indexed by path and type, and pictures drawn
 * by code. The folder tests use either the shipped assets or small files written into a temporary
 * folder, which must be in place before the provider is constructed. Sounds are requested by their
 * path below Sounds, other assets by their path below the root, and both without an extension. The
 * last test draws the whole catalogue again and compares it with the sprites served.
 */
using Raylib_cs;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Engine.Desktop.Art;

namespace Zaz.Engine.Desktop.Tests;

public sealed class AssetProviderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zaz-assets-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Shipped => AssetFolder.Find() ?? throw new InvalidOperationException("the shipped assets folder is missing");

    /// <summary>
    /// Creates missing parent folders, so a test can name a nested file directly.
    /// </summary>
    private string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A PCM WAV file of the given length (16-bit mono).</summary>
    private static byte[] Wav(int rate, int frames, uint? declaredDataSize = null)
    {
        // The samples are all silence, two bytes each. At rate 8000, 4000 frames give 8000 bytes
        // and a length of 0.5 s. declaredDataSize changes only the size stated in the header,
        // never the bytes that follow.
        var data = new byte[frames * 2];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8); // a chunk before the format must be skipped
        // Format 1 is PCM with one channel, so a frame is 2 bytes and the byte rate is twice the
        // sample rate.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(declaredDataSize ?? (uint)data.Length); w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Shipped_sounds_are_clips_by_their_path_below_Sounds_with_their_real_length()
    {
        var provider = new AssetFolderProvider(Shipped);

        foreach (var path in new[] { "Voice/1/chi", "Voice/2/peng", "Music/0" })
        {
            var clip = Assert.IsType<AudioClip>(provider.Load(path, typeof(AudioClip)));
            // The name is the last segment of the path: "Voice/1/chi" gives "chi".
            Assert.Equal(path[(path.LastIndexOf('/') + 1)..], clip.Name);
            Assert.True(File.Exists(clip.FilePath));

            // The length read from the headers agrees with a full decode of the file.
            var wave = Raylib.LoadWave(clip.FilePath!);
            // LoadWave allocates native memory that the garbage collector does not know of, so it
            // is released even when an assertion throws.
            try
            {
                Assert.True(wave.SampleRate > 0, $"{path} does not decode");
                float decoded = wave.SampleCount / (float)wave.SampleRate;
                Assert.InRange(clip.Length, decoded - 0.05f, decoded + 0.05f);
            }
            finally { Raylib.UnloadWave(wave); }
        }
        // Backslashes and outer slashes are normalised away, and a second request returns the same
        // object instead of a new clip.
        Assert.Same(provider.Load("Voice/1/chi", typeof(AudioClip)), provider.Load("/Voice\\1/chi/", typeof(AudioClip)));
        Assert.True(((AudioClip)provider.Load("Music/0", typeof(AudioClip))!).Length >= RaylibAudio.StreamFromSeconds,
            "background music streams instead of being decoded whole");
    }

    [Fact]
    public void Folder_serves_clips_pictures_and_texts_by_type_and_lists_a_folder_in_name_order()
    {
        // b is written before a, so the order expected below can't come from the order of
        // creation. The clip in Voice/2 must stay out of the listing of Voice/1.
        Write("Sounds/Voice/1/b.wav", Wav(8000, 4000));
        Write("Sounds/Voice/1/a.wav", Wav(8000, 8000));
        Write("Sounds/Voice/2/c.wav", Wav(8000, 800));
        Write("config/zaz-client.json", "{ \"Zone\": \"扎扎\" }"u8.ToArray());
        string picture = Path.Combine(_dir, "Sprites", "emoji.png");
        // A picture 3 wide and 2 high with 4 bytes a pixel, sized unevenly so that swapped width
        // and height would show.
        PngWriter.Save(picture, new byte[3 * 2 * 4], 3, 2);
        Write("fonts/x.ttf", [0, 1, 2]);

        var provider = new AssetFolderProvider(_dir);

        var clips = provider.LoadAll("Voice/1", typeof(AudioClip)).Cast<AudioClip>().ToList();
        Assert.Equal(["a", "b"], clips.Select(c => c.Name));
        // In name order: a has 8000 frames at 8000 a second, b has 4000.
        Assert.Equal([1f, 0.5f], clips.Select(c => c.Length));
        Assert.Equal("{ \"Zone\": \"扎扎\" }", Assert.IsType<TextAsset>(provider.Load("config/zaz-client", typeof(TextAsset))).Text);
        var sprite = Assert.IsType<Sprite>(provider.Load("Sprites/emoji", typeof(Sprite)));
        Assert.Equal(("emoji", 3, 2, picture), (sprite.Name, sprite.Width, sprite.Height, sprite.FilePath));

        // A path names one kind of thing only, and fonts are not text assets.
        Assert.Null(provider.Load("Voice/1/a", typeof(TextAsset)));
        Assert.Null(provider.Load("Sprites/emoji", typeof(AudioClip)));
        Assert.Null(provider.Load("fonts/x", typeof(TextAsset)));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Voice/1/../../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Voice/1/a.wav")]
    [InlineData("")]
    public void Paths_built_from_outside_input_name_only_indexed_files(string path)
    {
        Write("Sounds/Voice/1/a.wav", Wav(8000, 800));
        // Gives an escaping path something real to find: joined straight onto the test folder,
        // "../outside" would reach this file, so a null result means the lookup refused it. It
        // lies outside the folder Dispose deletes, hence the finally.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_dir)!, "outside.wav"), Wav(8000, 800));
        try
        {
            var provider = new AssetFolderProvider(_dir);
            // "Voice/1/a.wav" does exist below Sounds, yet yields nothing because the extension is
            // no part of an asset's path.
            Assert.Null(provider.Load(path, typeof(AudioClip)));
            Assert.Null(provider.Load(path, typeof(TextAsset)));
        }
        finally { File.Delete(Path.Combine(Path.GetDirectoryName(_dir)!, "outside.wav")); }
    }

    [Fact]
    public void Damaged_or_missing_files_give_a_clip_of_unknown_length_or_nothing_and_never_throw()
    {
        Write("Sounds/bad.ogg", "OggS but not really"u8.ToArray());
        Write("Sounds/empty.wav", []);
        Write("Sounds/open.wav", Wav(8000, 8000, declaredDataSize: 0xFFFFFFFF)); // size left unset by a streaming writer
        Write("Sprites/broken.png", [1, 2, 3]);

        var provider = new AssetFolderProvider(_dir);

        // An unreadable sound still yields a clip, with length 0 for unknown, while an unreadable
        // picture yields null.
        Assert.Equal(0, ((AudioClip)provider.Load("bad", typeof(AudioClip))!).Length);
        Assert.Equal(0, ((AudioClip)provider.Load("empty", typeof(AudioClip))!).Length);
        // The 16000 bytes really present, at 16000 a second, make one second. Trusting the
        // declared size would give over 268000 seconds.
        Assert.Equal(1, ((AudioClip)provider.Load("open", typeof(AudioClip))!).Length);
        Assert.Null(provider.Load("Sprites/broken", typeof(Sprite)));
        Assert.Empty(new AssetFolderProvider(Path.Combine(_dir, "no-such-folder")).LoadAll("", typeof(AudioClip)));
    }

    [Fact]
    public void Drawn_pictures_are_sprites_named_after_their_path_with_nine_slice_borders()
    {
        // Must outlive the provider and the Draw calls below, which is why it is disposed only at
        // the end of the method.
        using var typeface = SkiaSharp.SKTypeface.FromFile(AssetFolder.FontPath(Shipped));
        var pictures = ArtCatalog.Generate(typeface);
        var provider = new GeneratedArtProvider(pictures);

        foreach (var picture in pictures)
        {
            var sprite = Assert.IsType<Sprite>(provider.Load(picture.Path, typeof(Sprite)));
            Assert.Equal(picture.Path[(picture.Path.LastIndexOf('/') + 1)..], sprite.Name);
            // Draws the picture afresh and compares every byte, so drawing has to give the same
            // result each time.
            var drawn = picture.Draw();
            Assert.Equal((drawn.Width, drawn.Height), (sprite.Width, sprite.Height));
            Assert.Equal(drawn.Rgba, sprite.Pixels);
            Assert.Equal(picture.Border, (int)sprite.Border.Left);
            Assert.Equal(picture.Border, (int)sprite.Border.Top);
        }
        var names = provider.LoadAll("Sprites", typeof(Sprite)).Cast<Sprite>().Select(s => s.Name).ToHashSet();
        // Codes 0 to 20 each need a big and a small face.
        for (int code = 0; code <= 20; code++)
            Assert.True(names.Contains($"big{code}") && names.Contains($"small{code}"), $"card {code} is missing");
        Assert.Contains("headnull", names);
        Assert.NotNull(provider.Load("hutype/自摸", typeof(Sprite)));
        Assert.All(ArtCatalog.SignInScreen, path => Assert.NotNull(provider.Load(path, typeof(Sprite))));
        // Each picture is drawn from its own card code, not from whatever a shared loop variable held last.
        var faces = Enumerable.Range(0, 21).Select(code => Convert.ToBase64String(((Sprite)provider.Load($"Sprites/big{code}", typeof(Sprite))!).Pixels!));
        // Base64 turns each pixel array into a string, because Distinct would compare arrays by
        // reference and find them all different.
        Assert.Equal(21, faces.Distinct().Count());
        Assert.DoesNotContain(names, n => n.Contains('/'));
    }
}
