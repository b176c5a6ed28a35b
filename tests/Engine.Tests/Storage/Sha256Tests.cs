/*
 * Compares the engine's own SHA-256 with the system's, directly and through the files that
 * KeyValueStore writes. The first tests hash raw bytes. The next one takes a saved file apart into
 * header and body, recomputes the hash, then builds a changed file by hand and loads it. The last
 * one runs the store in a separate load context to see that saving and loading bring in no crypto
 * library.
 */
using System.Security.Cryptography;
using System.Text;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Storage;

/// <summary>The store's own SHA-256 against the system's, and the store's files as the system's hash made them.</summary>
public class Sha256Tests
{
    /// <summary>
    /// Padding adds at least 9 bytes, a marker and an 8-byte length: 55 + 9 fills one block of 64
    /// exactly and 56 spills into a second, as 119 and 120 do around 128.
    /// </summary>
    [Theory]
    // Around the block (64) and the padding boundary (56): one block of padding, or two.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    [InlineData(1 << 20)]
    public void Matches_the_system_hash(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new System.Random(length).NextBytes(data);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(data)), Sha256.HexOf(data));
    }

    [Fact]
    public void Gives_the_published_digest_of_abc()
        => Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Sha256.HexOf("abc"u8));

    [Fact]
    public void A_store_file_carries_the_system_hash_and_a_file_made_with_it_loads()
    {
        using var dir = new TempFolder();
        var a = new KeyValueStore(dir.Path);
        a.SetString("text", "Zoë € " + new string('x', 5000));
        a.SetInt("level", 12);
        Assert.True(a.Save());

        var bytes = File.ReadAllBytes(a.FilePath!);
        // The first newline ends the header, whose space-separated fields include the body's
        // length and, at index 3, its hash.
        int nl = Array.IndexOf(bytes, (byte)'\n');
        var header = Encoding.ASCII.GetString(bytes, 0, nl).Split(' ');
        var body = bytes[(nl + 1)..];
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(body)), header[3]);

        // A file as an earlier build wrote it: the body changed, the header made with the system hash.
        var edited = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace("12", "13", StringComparison.Ordinal));
        // Length and hash are taken from the edited bytes, since a header that no longer fits its
        // body would make the store reject the file.
        var file = Encoding.ASCII.GetBytes($"{header[0]} {header[1]} {edited.Length} {Convert.ToHexStringLower(SHA256.HashData(edited))}\n").Concat(edited).ToArray();
        File.WriteAllBytes(a.FilePath!, file);
        var log = new Diagnostics.Log();
        var b = new KeyValueStore(dir.Path, log);
        Assert.Equal(13, b.GetInt("level"));
        // An empty log shows that the file was accepted as it is, without recovery.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Saving_and_loading_the_store_loads_no_crypto_library()
    {
        using var dir = new TempFolder();
        using var fresh = new FreshLibraries("System.Security.Cryptography");
        // The same class loaded in another context is a different type, so it cannot be cast to
        // KeyValueStore and is called by reflection, with optional arguments written out.
        var type = fresh.TypeOf(typeof(KeyValueStore));
        var a = Activator.CreateInstance(type, dir.Path, null, KeyValueStore.DefaultFileName)!;
        type.GetMethod(nameof(KeyValueStore.SetInt))!.Invoke(a, ["level", 3]);
        Assert.True((bool)type.GetMethod(nameof(KeyValueStore.Save))!.Invoke(a, null)!);
        var b = Activator.CreateInstance(type, dir.Path, null, KeyValueStore.DefaultFileName)!;
        Assert.Equal(3, type.GetMethod(nameof(KeyValueStore.GetInt))!.Invoke(b, ["level", 0]));
        Assert.Empty(fresh.Loaded);
    }
}
