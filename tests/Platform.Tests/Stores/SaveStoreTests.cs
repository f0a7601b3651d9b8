/*
 * Checks SaveStore, which reads and writes text, bytes and pictures by relative path below one
 * root folder, here a temporary one made anew for each test. One group of tests covers ordinary
 * reading, writing and deleting, and another the refusal of paths that are malformed or lead out
 * of the root. The rest covers CacheEntryPath, a static method that turns a web address into a
 * relative path, which the tests then hand to a store like any other path.
 */
using RuvevEzarKicking.Platform.Codecs;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Tests.Codecs;

namespace RuvevEzarKicking.Platform.Tests.Stores;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SaveStore _store;

    public SaveStoreTests() => _store = new SaveStore(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Text_is_written_as_utf8_without_bom_and_read_back()
    {
        _store.WriteText("BonusQuestions.xml", "<BonusQuestions>é</BonusQuestions>");
        // Written twice to show that the second text replaces the first instead of being appended
        // to it.
        _store.WriteText("crc", "tag-1");
        _store.WriteText("crc", "tag-2");

        Assert.Equal("<BonusQuestions>é</BonusQuestions>", _store.ReadText("BonusQuestions.xml"));
        Assert.Equal("tag-2", _store.ReadText("crc"));
        // A byte order mark would put the byte EF in front of the opening bracket.
        Assert.Equal((byte)'<', File.ReadAllBytes(_folder.File("BonusQuestions.xml"))[0]);
        // Sorted because Directory.GetFiles promises no order. The exact list also shows that
        // writing leaves no extra files behind.
        Assert.Equal(["BonusQuestions.xml", "crc"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Delete_and_delete_folder_remove_what_they_name_and_ignore_what_is_missing()
    {
        // None of these folders exist yet, so writing has to create them, here three levels deep.
        _store.WriteBytes("headshots/a/b/one.png", [1]);
        _store.WriteBytes("headshots/two.png", [2]);
        _store.WriteText("crc", "x");

        _store.Delete("headshots/two.png");
        Assert.False(_store.Exists("headshots/two.png"));
        Assert.True(_store.Exists("headshots/a/b/one.png"));

        _store.DeleteFolder("headshots");
        Assert.False(_store.FolderExists("headshots"));
        Assert.True(_store.Exists("crc"));

        // Both are already gone. There is nothing to assert, since an exception would fail the
        // test.
        _store.Delete("headshots/two.png");
        _store.DeleteFolder("headshots");
    }

    /// <summary>
    /// The extension is compared without regard to case, and .jpg and .jpeg mean the same format.
    /// </summary>
    [Theory]
    [InlineData("cache/pic.png", PictureFormat.Png)]
    [InlineData("cache/pic.PNG", PictureFormat.Png)]
    [InlineData("cache/pic.jpg", PictureFormat.Jpeg)]
    [InlineData("cache/pic.JPEG", PictureFormat.Jpeg)]
    public void Pictures_are_encoded_by_their_extension(string path, PictureFormat expected)
    {
        var texture = PictureCodecTests.Checker(16, 8);
        _store.WritePicture(path, texture);

        // Detect gets only the bytes, so this checks how the picture was really encoded and not
        // what its name claims. Only the size is compared afterwards, as JPEG does not keep exact
        // pixels.
        Assert.Equal(expected, PictureCodec.Detect(_store.ReadBytes(path)));
        var back = _store.ReadPicture(path);
        Assert.Equal((16, 8), (back.Width, back.Height));
    }

    /// <summary>
    /// Only the last extension counts, so pic.png.txt is refused although .png occurs in it.
    /// </summary>
    [Theory]
    [InlineData("cache/pic.gif")]
    [InlineData("cache/pic")]
    [InlineData("cache/pic.png.txt")]
    public void Pictures_with_another_extension_are_refused(string path)
    {
        Assert.Throws<NotSupportedException>(() => _store.WritePicture(path, PictureCodecTests.Checker(4, 4)));
        // The refusal must come before anything is created, or an empty file would remain.
        Assert.False(_store.Exists(path));
    }

    [Fact]
    public void A_file_that_is_not_a_picture_reads_as_a_clear_failure()
    {
        _store.WriteText("cache/bad.png", "not a picture");
        // The same bad file is read in two ways: ReadPicture throws, while TryReadPicture returns
        // false with a null texture and a reason. A missing file must also come back as false with
        // a message, not as an exception.
        Assert.Throws<InvalidDataException>(() => _store.ReadPicture("cache/bad.png"));
        Assert.False(_store.TryReadPicture("cache/bad.png", out var texture, out var error));
        Assert.Null(texture);
        Assert.Contains("neither PNG nor JPEG", error);
        Assert.False(_store.TryReadPicture("cache/missing.png", out _, out var missing));
        Assert.NotEmpty(missing);
    }

    /// <summary>
    /// Backslash, drive and share forms must be refused on every platform, even where the system
    /// takes them for ordinary file names. In headshots/../../outside.txt the first .. only returns
    /// to the root and the second one leaves it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../outside.txt")]
    [InlineData("headshots/../../outside.txt")]
    [InlineData("headshots\\..\\..\\outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("C:x")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    [InlineData("a\0b")]
    [InlineData("a\nb")]
    public void Paths_that_leave_the_folder_or_are_malformed_are_refused(string path)
    {
        var e = Assert.Throws<ArgumentException>(() => _store.WriteText(path, "x"));
        Assert.Contains("refuses the path", e.Message);
        Assert.Throws<ArgumentException>(() => _store.DeleteFolder(path));
        // Looks in the parent of the root, which is where a path starting with ../ would have put
        // the file.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(_folder.Path)!, "outside.txt"));
    }

    /// <summary>
    /// Kept as a plain array because one test takes the addresses one at a time through
    /// HostileAddresses, and another needs them all together to compare their entries.
    /// </summary>
    private static readonly string[] HostileList =
    [
        "http://127.0.0.1:5000/assets/ball.png",
        "https://cdn.example/a/b/c/Universal.JPG",
        "http://h/../../../../etc/passwd.png",
        "http://h/%2e%2e/%2e%2e/%2e%2e/x.png",
        "..",
        "../../x.png",
        "..\\..\\x.jpg",
        "C:\\Windows\\System32\\x.png",
        "/etc/passwd",
        "file:///etc/shadow",
        "http://h/pic.png?v=../../x",
        "http://h/pic.png#../../x",
        "http://h/ünïcødé-名前.png",
        "http://h/\u0000\u001f\u007f.png",
        "http://h/con.png",
        "http://h/a.png/",
        "http://h/" + new string('a', 5000) + ".png",
        "",
        "   ",
        ".png",
        "http://h/x.\u202Egnp",
    ];

    public static TheoryData<string> HostileAddresses => new(HostileList);

    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void Cache_entries_are_plain_files_directly_inside_the_cache_folder(string address)
    {
        var entry = SaveStore.CacheEntryPath("headshots", address);
        var full = _store.FullPath(entry);

        // Compares the parent folder itself and not just the start of the path, so an entry in a
        // subfolder of the cache would fail too.
        Assert.Equal(_store.FullPath("headshots"), Path.GetDirectoryName(full));
        var name = Path.GetFileName(full);
        Assert.InRange(name.Length, 1, 100);
        // The name is a stem of plain ASCII characters, a dash, 32 lowercase hex digits and an
        // optional lowercase extension. Even the address with 5000 letters must fit into 100
        // characters.
        Assert.Matches("^[A-Za-z0-9_-]+-[0-9a-f]{32}(\\.[a-z0-9]+)?$", name);

        _store.WriteBytes(entry, [1, 2, 3]);
        Assert.True(_store.Exists(entry));
        _store.DeleteFolder("headshots");
        Assert.False(_store.Exists(entry));
    }

    [Fact]
    public void Distinct_addresses_get_distinct_entries()
    {
        // The added addresses differ only in case, scheme, query, folder or a character that
        // cannot stay in the stem, as with a_b, a b and a?b, so the hex digits must tell them
        // apart. The two lone surrogates both turn into the same replacement character in ordinary
        // UTF-8 encoding, and so would collide if encoded that way first.
        string[] addresses =
        [
            .. HostileList,
            "http://h/pic.png", "http://h/PIC.png", "http://h/pic.PNG", "https://h/pic.png",
            "http://h/pic.png?v=1", "http://h/pic.png?v=2", "http://h/a/pic.png", "http://h/b/pic.png",
            "http://h/\uD800.png", "http://h/\uD801.png", "http://h/a_b.png", "http://h/a b.png", "http://h/a?b.png",
        ];
        var entries = addresses.Select(a => SaveStore.CacheEntryPath("headshots", a)).ToList();
        Assert.Equal(addresses.Distinct().Count(), entries.Distinct().Count());
        // Names that differ only in case would be one file on a file system that ignores case.
        // This compares with the full count, so an address listed twice above would fail here.
        Assert.Equal(entries.Count, entries.Select(e => e.ToLowerInvariant()).Distinct().Count());
        // The same address must give the same path each time, or a cached file could not be found
        // again.
        Assert.Equal(SaveStore.CacheEntryPath("headshots", "http://h/pic.png"), SaveStore.CacheEntryPath("headshots", "http://h/pic.png"));
    }

    /// <summary>
    /// The query and the fragment are dropped before the name is split: Stadium.JPEG?x=1 gives the
    /// stem Stadium, with its case kept, and the extension .jpeg in lowercase.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/ball.png", "ball", ".png")]
    [InlineData("http://h/a/Stadium.JPEG?x=1", "Stadium", ".jpeg")]
    [InlineData("http://h/a/crowd.jpg#frag", "crowd", ".jpg")]
    [InlineData("http://h/a/banner.gif", "banner", ".gif")]
    [InlineData("http://h/a/noext", "noext", "")]
    public void Entry_names_stay_readable_and_keep_the_extension(string address, string stem, string extension)
    {
        var name = Path.GetFileName(SaveStore.CacheEntryPath("headshots", address));
        Assert.StartsWith(stem + "-", name);
        Assert.Equal(extension, Path.GetExtension(name));
    }

    [Fact]
    public void A_cached_picture_round_trips_and_a_non_picture_extension_is_refused()
    {
        var png = SaveStore.CacheEntryPath("headshots", "http://h/x/Universal.png");
        _store.WritePicture(png, PictureCodecTests.Checker(8, 8));
        Assert.Equal(8, _store.ReadPicture(png).Width);

        // An entry path can be made for any extension; the refusal comes only when a picture is to
        // be encoded for it.
        var gif = SaveStore.CacheEntryPath("headshots", "http://h/x/banner.gif");
        Assert.Throws<NotSupportedException>(() => _store.WritePicture(gif, PictureCodecTests.Checker(8, 8)));
    }

    [Theory]
    [InlineData("../headshots")]
    [InlineData("/var/cache")]
    [InlineData("")]
    public void A_hostile_cache_folder_is_refused(string folder)
    {
        Assert.Throws<ArgumentException>(() => SaveStore.CacheEntryPath(folder, "http://h/x.png"));
    }
}
