/*
 * Exercises FileLoaderEditorHelper against real files in the data folder of a CatalogueWorld,
 * which each test builds anew and disposes. Two tests cover the CSV grid, read from and written to
 * a TextAsset; the others cover sprite files that are copied, removed, probed and loaded. Where a
 * helper takes a bool, true means a name inside the data folder and false a path used as given.
 * Failures show up as false, null or an entry in the world's error log, so the tests check results
 * and log together. The photograph test also swaps the static PNG encoder and has to put it back
 * for later tests.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;

namespace Torvo.Game.Tests.Catalogue;

[Collection("Engine")]
public sealed class FileLoaderEditorHelperTests : IDisposable
{
    readonly CatalogueWorld _w = new();

    public void Dispose() => _w.Dispose();

    string DataFile(string name) => Path.Combine(_w.World.DataDir, name);

    [Fact]
    public void The_grid_is_indexed_column_then_row_with_lines_trimmed_short_rows_padded_and_long_rows_left_out()
    {
        var grid = FileLoaderEditorHelper.loadCSV(new TextAsset("t", " a,b,c \r\n\r\n1;2\n\tx,y,z,extra\n4,5,6\t"), ",;");

        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(3, grid.GetLength(1));
        Assert.Equal(["a", "1", "4"], new[] { grid[0, 0], grid[0, 1], grid[0, 2] });
        Assert.Equal(["b", "2", "5"], new[] { grid[1, 0], grid[1, 1], grid[1, 2] });
        Assert.Equal(["c", "", "6"], new[] { grid[2, 0], grid[2, 1], grid[2, 2] });
        Assert.Single(_w.Log.Errors, e => e.Contains("line 4", StringComparison.Ordinal));
        // A null asset gives an empty grid instead of throwing.
        Assert.Empty(FileLoaderEditorHelper.loadCSV(null, ","));
    }

    [Fact]
    public void Saving_a_grid_joins_cells_and_rows_into_the_text_asset()
    {
        var asset = new TextAsset("t", "");
        var grid = new string[2, 2];
        // The first index is the column and the second the row, so [1, 0] is the second cell of
        // the first line.
        grid[0, 0] = "ID"; grid[1, 0] = "NAME"; grid[0, 1] = "1"; grid[1, 1] = "wheel";

        FileLoaderEditorHelper.saveCSV(grid, asset, ",");

        // Rows are separated by the platform's newline, with none after the last row.
        Assert.Equal("ID,NAME" + Environment.NewLine + "1,wheel", asset.text);
    }

    [Fact]
    public void Files_are_copied_and_removed_in_the_data_folder_and_missing_ones_report_false()
    {
        File.WriteAllText(DataFile("car1.png"), "photo");

        Assert.False(FileLoaderEditorHelper.RemoveSpriteFile("none.png", true));
        Assert.False(FileLoaderEditorHelper.CopyFiles("none.png", "trophy_car1.png", true));
        // A failed copy must not leave an empty target behind.
        Assert.False(File.Exists(DataFile("trophy_car1.png")));

        Assert.True(FileLoaderEditorHelper.CopyFiles("car1.png", "trophy_car1.png", true));
        Assert.True(FileLoaderEditorHelper.IsSpriteFileExists("trophy_car1.png", true));
        Assert.True(FileLoaderEditorHelper.RemoveSpriteFile("car1.png", true));
        Assert.False(File.Exists(DataFile("car1.png")));
        // With false the full path is taken as it is, and it finds the same file that the bare
        // name found with true.
        Assert.True(FileLoaderEditorHelper.IsSpriteFileExists(DataFile("trophy_car1.png"), false));
    }

    [Fact]
    public void A_file_name_from_the_save_cannot_reach_outside_the_data_folder()
    {
        var outside = Path.Combine(Path.GetTempPath(), "torvo-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllText(outside, "not ours");
        try
        {
            // GetRelativePath climbs out of the data folder with ".." steps, or stays absolute
            // when the temp folder is on another drive; both forms must be refused.
            var escape = Path.GetRelativePath(_w.World.DataDir, outside);
            Assert.False(FileLoaderEditorHelper.RemoveSpriteFile(escape, true));
            Assert.False(FileLoaderEditorHelper.CopyFiles(escape, "stolen.png", true));
            Assert.True(File.Exists(outside));
            Assert.Contains(_w.Log.Errors, e => e.Contains("leads out of the data folder", StringComparison.Ordinal));
        }
        finally { File.Delete(outside); }
    }

    [Theory]
    [InlineData(512, 384)]   // taken by an older version
    [InlineData(1024, 768)]  // the photo size now
    public void A_photo_loads_as_a_sprite_of_its_whole_picture_with_its_pivot_at_the_corner(int width, int height)
    {
        var photo = new Texture2D(width, height);
        var pixels = photo.GetPixels32();
        pixels[0] = new Color32(200, 10, 20, 255);
        photo.SetPixels32(pixels);
        File.WriteAllBytes(DataFile("car240101120000.png"), ImageCodec.EncodePng(photo));

        var sprite = FileLoaderEditorHelper.LoadSpriteFromFile("car240101120000.png", true)!;

        Assert.Equal(new Rect(0, 0, width, height), sprite.rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.pivot);
        Assert.Equal(TextureFormat.RGB565, sprite.texture.format);
        Assert.Equal(1, sprite.texture.mipmapCount);
        // The format says RGB565, yet the colour comes back exact. Five bits of red cannot hold
        // 200, so this fails if the pixels are really packed to 16 bits.
        Assert.Equal(new Color32(200, 10, 20, 255), sprite.texture.GetPixels32()[0]);
    }

    [Fact]
    public void A_missing_or_damaged_photo_yields_nothing_and_a_damaged_one_is_logged()
    {
        File.WriteAllBytes(DataFile("broken.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });

        Assert.Null(FileLoaderEditorHelper.LoadSpriteFromFile("absent.png", true));
        // Checked before the damaged file is loaded, because a merely absent photo must not be
        // logged.
        Assert.Empty(_w.Log.Errors);
        Assert.Null(FileLoaderEditorHelper.LoadSpriteFromFile("broken.png", true));
        Assert.Contains(_w.Log.Errors, e => e.Contains("broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_photograph_just_handed_to_the_writer_is_read_from_memory_and_only_while_its_file_is_that_write()
    {
        var picture = new Texture2D(3, 2);
        // Six distinct pixels: red runs 0, 40 to 200 and blue 250 down to 245, so a swapped or
        // rounded pixel breaks the comparison.
        var pixels = Enumerable.Range(0, 6).Select(i => new Color32((byte)(40 * i), 7, (byte)(250 - i), 255)).ToArray();
        picture.SetPixels32(pixels);
        using var gate = new ManualResetEventSlim();
        var encode = ImageCodec.EncodePng;
        // Each encode now waits for the gate, which keeps the file unwritten while the test looks
        // for the picture. The 20 second limit stops a failed test from blocking the writer for
        // good.
        ImageCodec.EncodePng = t => { gate.Wait(TimeSpan.FromSeconds(20)); return encode(t); };
        try
        {
            PictureWrites.WritePng(DataFile("car_photo.png"), picture);
            picture.SetPixels32(new Color32[6]); // the caller may reuse its texture at once

            // The encoder is held: the card gets the photograph without waiting for it.
            Assert.True(FileLoaderEditorHelper.IsSpriteFileExists("car_photo.png", true));
            // The pixels must equal those passed to WritePng, although the texture has since been
            // overwritten, so the writer has to keep its own copy.
            var early = FileLoaderEditorHelper.LoadSpriteFromFile("car_photo.png", true);
            Assert.False(gate.IsSet);
            Assert.Equal(pixels, early!.texture.GetPixelSpan().ToArray());
            Assert.Equal(TextureFormat.RGB565, early.texture.format);

            gate.Set();
            Assert.True(PictureWrites.WaitAll(TimeSpan.FromSeconds(20)));
            Assert.Equal(pixels, FileLoaderEditorHelper.LoadSpriteFromFile("car_photo.png", true)!.texture.GetPixelSpan().ToArray());

            // Deleted from disk (a new game): no picture from memory either.
            File.Delete(DataFile("car_photo.png"));
            Assert.False(FileLoaderEditorHelper.IsSpriteFileExists("car_photo.png", true));
            Assert.Null(FileLoaderEditorHelper.LoadSpriteFromFile("car_photo.png", true));

            // A write that failed leaves nothing to show once it is over.
            ImageCodec.EncodePng = _ => throw new IOException("disk full");
            // WaitAll still returns true when the encoder throws: it reports that writes are over,
            // not that they succeeded.
            PictureWrites.WritePng(DataFile("lost.png"), picture);
            Assert.True(PictureWrites.WaitAll(TimeSpan.FromSeconds(20)));
            Assert.Null(FileLoaderEditorHelper.LoadSpriteFromFile("lost.png", true));
        }
        finally { ImageCodec.EncodePng = encode; gate.Set(); }
    }
}
