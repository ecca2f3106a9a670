/*
 * Checks that the save serializer returns an object graph unchanged, tolerates records whose
 * members have changed, and refuses damaged input with a message naming the fault. The small
 * classes at the top are sample records. Most round trips go through
 * EasySerializer.SerializeToBytes and DeserializeFromBytes, with MapBinder swapping one stored
 * type name for another class where a rename is wanted. Bad-input tests either edit a good image
 * or wrap raw payload bytes with Framed, so that the header and checksum are right and the payload
 * reader itself has to object.
 */
using System.Buffers.Binary;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Save;

/// <summary>
/// Next and Children can lead to the same Node or back to an ancestor, so one small class can form
/// shared references and cycles as well as plain trees.
/// </summary>
[Serializable]
public class Node
{
    public string? Label;
    public Node? Next;
    public List<Node> Children = new();
    public int[]? Numbers;
}

/// <summary>
/// Values sit at the edges of their types where possible, so a wrong width, a lost sign or a
/// narrowed number changes the result instead of passing unnoticed.
/// </summary>
[Serializable]
public class AllKinds
{
    public bool B = true;
    public byte U8 = 200;
    public sbyte S8 = -100;
    public short S16 = short.MinValue;
    public ushort U16 = ushort.MaxValue;
    public int S32 = int.MinValue;
    public uint U32 = uint.MaxValue;
    public long S64 = long.MinValue;
    public ulong U64 = ulong.MaxValue;
    public char C = 'ж';
    public float F = -0.1f;
    public double D = Math.PI;
    /// <summary>
    /// The nine extra ticks are 900 nanoseconds, which a format rounding to milliseconds or
    /// microseconds would lose.
    /// </summary>
    public DateTime Local = new DateTime(2023, 12, 31, 23, 59, 59, DateTimeKind.Local).AddTicks(9);
    public DateTime Utc = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public TimeSpan Span = TimeSpan.FromTicks(-123456789);
    public SellCarType Sale = SellCarType.Premium;
    public string Text = "Zażółć gęślą jaźń — 車の修理 🚗";
    /// <summary>
    /// The field is declared as object, so its declaration does not tell the reader that the value
    /// is a long; the payload has to carry that.
    /// </summary>
    public object? Boxed = 42L;
    public bool[] Flags = new bool[7];
    public double[] Doubles = { 1.5, double.NaN, double.NegativeInfinity };
    public DateTime[] Dates = { DateTime.MinValue, DateTime.MaxValue };
    public List<SellCarType> Sales = new() { SellCarType.Ads, SellCarType.Free };
    /// <summary>
    /// Null and the empty string must stay distinct entries, and the repeated "a" must come back in
    /// both places.
    /// </summary>
    public List<string?> Strings = new() { "a", null, "", "a" };
    public string[] Empty = Array.Empty<string>();
    public List<int>? Missing;
}

// Stand-ins for a record as an earlier or later build declared it.
[Serializable]
public class BarnV1
{
    /// <summary>
    /// Fields are matched by name after the type is rebound, so BarnLevel, BarnPrice and bidCount
    /// must keep the spelling used in MapBarnLogic. Renaming one here would leave the target at its
    /// default and fail the test.
    /// </summary>
    public int BarnLevel = 3;
    public int BarnPrice = 4500;
    public string Obsolete = "gone in later builds";
    /// <summary>
    /// Declared after Obsolete on purpose: if the values are stored in this order, a reader that
    /// dropped Obsolete without consuming its bytes would get this number wrong.
    /// </summary>
    public int bidCount = 9;
}

[Serializable]
public class Holder
{
    public object? Item;
}

[Serializable]
public class Unsaveable
{
    public Dictionary<string, int> Map = new();
}

/// <summary>Binds one stored type name to another class, as a rename between builds would.</summary>
sealed class MapBinder(string from, Type to) : VersionDeserializationBinder
{
    /// <summary>
    /// Only the type name is compared, exactly and with its namespace; the assembly name is ignored
    /// for the swapped type. Other names fall through to the normal lookup, so the rest of a graph
    /// binds as usual.
    /// </summary>
    public override Type? BindToType(string assemblyName, string typeName) =>
        typeName == from ? to : base.BindToType(assemblyName, typeName);
}

public class SerializerTests
{
    /// <summary>
    /// The cast is part of the check: a value that comes back as another type, such as a
    /// StoredRecord, throws here before an assertion runs.
    /// </summary>
    static T RoundTrip<T>(T value, VersionDeserializationBinder? binder = null) =>
        (T)EasySerializer.DeserializeFromBytes(EasySerializer.SerializeToBytes(value!), binder)!;

    [Fact]
    public void Every_scalar_kind_and_container_comes_back_as_written()
    {
        var a = new AllKinds();
        // Only the last of the seven entries is set, so an array that is cut short or shifted
        // cannot compare equal.
        a.Flags[6] = true;
        var b = RoundTrip(a);

        Assert.Equal(a.B, b.B);
        Assert.Equal(a.U8, b.U8);
        Assert.Equal(a.S8, b.S8);
        Assert.Equal(a.S16, b.S16);
        Assert.Equal(a.U16, b.U16);
        Assert.Equal(a.S32, b.S32);
        Assert.Equal(a.U32, b.U32);
        Assert.Equal(a.S64, b.S64);
        Assert.Equal(a.U64, b.U64);
        Assert.Equal(a.C, b.C);
        Assert.Equal(a.F, b.F);
        Assert.Equal(a.D, b.D);
        // Wall-clock ticks and kind survive unchanged: no time-zone conversion on the way.
        Assert.Equal(a.Local.Ticks, b.Local.Ticks);
        // DateTime equality looks at ticks and ignores Kind, so Kind needs assertions of its own.
        Assert.Equal(DateTimeKind.Local, b.Local.Kind);
        Assert.Equal(DateTimeKind.Utc, b.Utc.Kind);
        Assert.Equal(a.Span, b.Span);
        Assert.Equal(SellCarType.Premium, b.Sale);
        Assert.Equal(a.Text, b.Text);
        Assert.Equal(42L, b.Boxed);
        Assert.Equal(a.Flags, b.Flags);
        // This can pass with NaN in the array because double.Equals treats NaN as equal to itself,
        // unlike the == operator.
        Assert.Equal(a.Doubles, b.Doubles);
        Assert.Equal(a.Dates, b.Dates);
        Assert.Equal(a.Sales, b.Sales);
        Assert.Equal(a.Strings, b.Strings);
        Assert.Empty(b.Empty);
        Assert.Null(b.Missing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(1000)]
    public void Arrays_keep_the_length_they_were_written_with(int length)
    {
        // The range straddles zero to cover negative numbers: length 20 gives -10 to 9, and length
        // 1 gives just 0. Length 0 gives an empty array, which must not come back as null.
        var n = new Node { Numbers = Enumerable.Range(-length / 2, length).ToArray() };
        Assert.Equal(n.Numbers, RoundTrip(n).Numbers);
    }

    [Fact]
    public void An_object_reached_along_two_paths_is_restored_as_one_object_and_cycles_close()
    {
        var shared = new Node { Label = "shared" };
        var root = new Node { Label = "root", Next = shared };
        root.Children.Add(shared);
        // This closes a cycle from root through Children[1] and its Next back to root. The reader
        // meets root again while root's own members are still being filled, so it has to know the
        // object by then.
        root.Children.Add(new Node { Label = "loop", Next = root });

        var back = RoundTrip(root);

        // Reference identity is what matters here; two separate copies would carry equal labels
        // and hide the loss of sharing.
        Assert.Same(back.Next, back.Children[0]);
        Assert.Equal("shared", back.Next!.Label);
        Assert.Same(back, back.Children[1].Next);
    }

    [Fact]
    public void A_part_record_shared_by_two_lists_of_the_save_stays_shared()
    {
        var save = SaveFixtures.State(orders: 1);
        var order = save.repairOrders[0];
        var part = order.allOrderUnitQel[3];
        // The same instance is appended, not a copy, so it is the last entry of the second list
        // and is read back with [^1].
        order.repairOrderUnitQel.Add(part);

        var back = SaveFixtures.Read(SaveFixtures.Image(save)).repairOrders[0];

        Assert.Same(back.allOrderUnitQel[3], back.repairOrderUnitQel[^1]);
    }

    [Fact]
    public void A_record_that_lost_and_gained_members_since_the_file_was_written_still_loads()
    {
        // The file names BarnV1; today's build calls the class MapBarnLogic, without Obsolete and with more members.
        var binder = new MapBinder(typeof(BarnV1).FullName!, typeof(MapBarnLogic));
        var barn = (MapBarnLogic)EasySerializer.DeserializeFromBytes(EasySerializer.SerializeToBytes(new BarnV1()), binder)!;

        Assert.Equal(3, barn.BarnLevel);
        Assert.Equal(4500, barn.BarnPrice);
        Assert.Equal(9, barn.bidCount);
        // Members the old file lacks keep what the constructor gives them.
        Assert.NotNull(barn.BarnCarsDataId);
        Assert.Empty(barn.BarnCarChance);
        Assert.Equal(DateTime.MinValue, barn.EndTime);
    }

    [Fact]
    public void A_member_whose_stored_value_no_longer_fits_keeps_its_default_and_the_rest_loads()
    {
        // Obsolete (a string) lands on a field of another type: the int field keeps its default.
        var binder = new MapBinder(typeof(BarnV1).FullName!, typeof(MistypedBarn));
        var back = (MistypedBarn)EasySerializer.DeserializeFromBytes(EasySerializer.SerializeToBytes(new BarnV1()), binder)!;

        // The default is -7 and not 0, so the test can tell a kept initializer from a field that
        // was merely zeroed.
        Assert.Equal(-7, back.Obsolete);
        Assert.Equal(3L, back.BarnLevel); // int widened into long
        Assert.Equal(9, back.bidCount);
    }

    /// <summary>
    /// Shares three field names with BarnV1 but changes two of the types: BarnLevel can take the
    /// stored int, while Obsolete cannot take the stored string. BarnPrice has no counterpart here
    /// and must be skipped.
    /// </summary>
    [Serializable]
    public class MistypedBarn
    {
        public long BarnLevel;
        public int Obsolete = -7;
        public int bidCount;
    }

    [Fact]
    public void The_binder_ignores_the_stored_version_and_rejects_empty_names()
    {
        var binder = new VersionDeserializationBinder();
        var asm = typeof(RepairOrderQel).Assembly.GetName().Name;

        Assert.Equal(typeof(RepairOrderQel), binder.BindToType($"{asm}, Version=0.0.0.1, Culture=neutral, PublicKeyToken=null", typeof(RepairOrderQel).FullName!));
        Assert.Equal(typeof(UnitDataQel), binder.BindToType($"{asm}, Version=99.0.0.0", typeof(UnitDataQel).FullName!));
        Assert.Null(binder.BindToType("", typeof(RepairOrderQel).FullName!));
        Assert.Null(binder.BindToType(asm!, ""));
        Assert.Null(binder.BindToType(asm!, "Torvo.Game.Economy.NoSuchRecord"));
    }

    [Fact]
    public void A_file_cannot_make_the_reader_build_a_framework_type()
    {
        var binder = new MapBinder(typeof(BarnV1).FullName!, typeof(System.Text.StringBuilder));
        // Holder is needed because its object field can take whatever the reader produces,
        // including a StoredRecord, which a field typed BarnV1 could not hold.
        var holder = new Holder { Item = new BarnV1() };

        var back = (Holder)EasySerializer.DeserializeFromBytes(EasySerializer.SerializeToBytes(holder), binder)!;

        // The record stays as unbound data under its stored name.
        var kept = Assert.IsType<StoredRecord>(back.Item);
        Assert.Equal(typeof(BarnV1).FullName, kept.TypeName);
    }

    [Fact]
    public void A_member_the_format_cannot_store_is_named_when_saving()
    {
        // The dictionary is empty, so the refusal comes from the member's type and not from its
        // content. Failing on write keeps the member from being silently left out of a save.
        var e = Assert.Throws<NotSupportedException>(() => EasySerializer.SerializeToBytes(new Unsaveable()));
        Assert.Contains("Unsaveable.Map", e.Message);
    }

    [Fact]
    public void Not_stored_members_are_left_out_and_rebuilt_by_their_owner()
    {
        // The joined string pins both the set of stored names and their order, so adding, renaming
        // or moving a stored field shows up here.
        Assert.Equal("LocalizedName unitDataId unitSubId unitStatus",
            string.Join(" ", RecordModel.StoredFields(typeof(UnitDataQel)).Select(f => f.Name)));
        Assert.Equal("carId isRusted carFileName colorId repairOrderUnitQel allOrderUnitQel dirtsToFix carCost PaintCost SellPrice sellCarType SellFinish",
            string.Join(" ", RecordModel.StoredFields(typeof(RepairOrderQel)).Select(f => f.Name)));
    }

    // ---- hostile payloads: the checksum is right, the content is not ----

    static byte[] Framed(params byte[] payload)
    {
        // The payload is placed after the space reserved for the header, and SaveFileHeader.Write
        // then fills that space from the same payload. With a valid header and checksum, the bytes
        // get past the outer checks and reach the parser.
        var file = new byte[SaveFileHeader.Size + payload.Length];
        payload.CopyTo(file, SaveFileHeader.Size);
        SaveFileHeader.Write(file, payload);
        return file;
    }

    /// <summary>
    /// The first value of each row only labels a failure. The nested row is 10,000 times 4 bytes
    /// plus one, or 40,001 bytes; unbounded recursion over it could overflow the stack, which .NET
    /// cannot catch and which would end the whole test run.
    /// </summary>
    public static TheoryData<string, byte[]> HostilePayloads => new()
    {
        // A list of a billion strings, with no bytes behind the count.
        { "count", new byte[] { 13, 0, 2, 0x80, 0x94, 0xEB, 0xDC, 0x03 } },
        // An array nested ten thousand deep.
        { "nested", Enumerable.Repeat(new byte[] { 12, 0, 3, 1 }, 10_000).SelectMany(x => x).Append((byte)0).ToArray() },
        // A reference to an object that was never defined.
        { "undefined", new byte[] { 9, 5 } },
        // A type defined as an array of itself.
        { "self-type", new byte[] { 12, 0, 6, 1, 0 } },
        // Text that is not UTF-8.
        { "utf8", new byte[] { 8, 2, 0xC3, 0x28 } },
        // An unknown tag.
        { "tag", new byte[] { 99 } },
        // A valid value followed by junk inside the checksummed payload.
        { "junk", new byte[] { 2, 2 } },
        // A packed boolean that is neither 0 nor 1.
        { "bool", new byte[] { 12, 0, 1, 1, 1, 7 } },
    };

    [Theory]
    [MemberData(nameof(HostilePayloads))]
    public void A_hostile_payload_with_a_valid_checksum_fails_with_a_reason(string name, byte[] payload)
    {
        // Assert.Throws wants exactly this type, so an index, cast or memory exception escaping
        // from the parser fails the test. The message prefix also proves that the payload was
        // refused, not the header or checksum.
        var e = Assert.Throws<SaveFormatException>(() => EasySerializer.DeserializeFromBytes(Framed(payload)));
        Assert.True(e.Message.StartsWith("malformed at payload byte", StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    [Fact]
    public void A_flipped_bit_that_still_parses_is_caught_by_the_checksum()
    {
        // A one-element array puts its number in the last byte of the image. Zigzag stores 5 as
        // 10, or 0x0A; XOR with 0x0E gives 0x04, which reads back as 2.
        var image = EasySerializer.SerializeToBytes(new Node { Numbers = Enumerable.Repeat(5, 1).ToArray() });
        // The last byte is the zigzag of 5; flipping it to 4 gives a perfectly parseable 2.
        image[^1] ^= 0x0E;
        var e = Assert.Throws<SaveFormatException>(() => EasySerializer.DeserializeFromBytes(image));
        Assert.StartsWith("damaged: checksum", e.Message);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("short")]
    [InlineData("magic")]
    [InlineData("version")]
    [InlineData("flags")]
    [InlineData("length")]
    public void Header_faults_are_named(string fault)
    {
        // Each case starts from a valid image and spoils one thing: the magic at offset 0, the
        // version at 4, the flags at 6 or the payload length at 8. The expected text therefore
        // also shows that the fault is reported for itself and not as a checksum error.
        var image = EasySerializer.SerializeToBytes(new Node());
        string expected;
        switch (fault)
        {
            case "empty": image = Array.Empty<byte>(); expected = "the file is empty"; break;
            case "short": image = image[..9]; expected = "shorter than the 16-byte header"; break;
            case "magic": image[0] = (byte)'X'; expected = "wrong magic number"; break;
            case "version": BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(4), 7); expected = "unsupported save format version 7"; break;
            case "flags": image[6] = 1; expected = "unknown header flags"; break;
            default: BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(8), 1_000_000); expected = "truncated"; break;
        }
        var e = Assert.Throws<SaveFormatException>(() => EasySerializer.DeserializeFromBytes(image));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        // The CRC of no bytes is 0 because the starting value of all ones is inverted at the end.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
        // Longer than one 8-byte slice with a tail, against the bytewise definition.
        var data = Enumerable.Range(0, 1001).Select(i => (byte)(i * 31)).ToArray();
        // A plain bit-by-bit reference, low bit first, with the reflected CRC-32 polynomial. The
        // 1,001 bytes make 125 slices of eight and one byte over, so both the sliced loop and the
        // tail of the implementation are compared with it.
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        Assert.Equal(~crc, Crc32.Compute(data));
    }
}
