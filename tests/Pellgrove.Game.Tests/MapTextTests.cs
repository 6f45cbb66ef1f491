/*
 * Pins down the map format in its two layers, without a board or a disk. The stored layer is a
 * 4-byte little-endian character count followed by UTF-8 text; Decode returns null and a reason
 * when it is broken. The text layer is a header and records separated by bars, which Parse walks
 * token by token, stopping at the first bad one and keeping the records before it. ParseStored
 * runs both and reports either failure through doc.Error.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Xunit;

namespace Pellgrove.Game.Tests;

public class MapTextTests
{
    /// <summary>
    /// The prefix is taken as given and not computed from the body, so a test can make the two
    /// disagree, which Encode would not do.
    /// </summary>
    private static byte[] Stored(int prefix, byte[] body)
    {
        var b = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(b, prefix);
        body.CopyTo(b, 4);
        return b;
    }

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    // ------------------------------------------------------------------ stored form

    [Fact]
    public void Encode_writes_the_character_count_little_endian_then_utf8()
    {
        var bytes = MapText.Encode("1|HOLE");
        // "1|HOLE" has six characters, and the low byte comes first.
        Assert.Equal(new byte[] { 6, 0, 0, 0 }, bytes[..4]);
        Assert.Equal("1|HOLE", Encoding.UTF8.GetString(bytes, 4, bytes.Length - 4));
        Assert.False(bytes.AsSpan(4).StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");
    }

    [Fact]
    public void A_shorter_prefix_reads_only_that_many_characters()
    {
        var text = MapText.Decode(Stored(1, Ascii("0|HOLE|garbage")), out var error);
        Assert.Null(error);
        Assert.Equal("0", text);
    }

    [Fact]
    public void Bytes_after_the_text_are_never_looked_at()
    {
        // invalid UTF-8 after the N characters must not fail the read
        var body = Ascii("1").Concat(new byte[] { 0xFF, 0xFE, 0xC3 }).ToArray();
        // The byte 0xFF cannot occur in UTF-8, so a strict decode of the whole body before cutting
        // it to one character would fail here.
        Assert.Equal("1", MapText.Decode(Stored(1, body), out var error));
        Assert.Null(error);
    }

    [Fact]
    public void The_count_is_of_characters_not_bytes()
    {
        // "é" is two bytes in UTF-8 but one character
        var body = Encoding.UTF8.GetBytes("1|é|x");
        // The third character ends at the fourth byte. A count taken as bytes would cut the
        // two-byte letter in half.
        Assert.Equal("1|é", MapText.Decode(Stored(3, body), out _));
    }

    /// <summary>
    /// Four 0xFF bytes are -1 as a signed count. The pair 0xC3, 0x28 opens a two-byte character
    /// without continuing it. Here the bad bytes lie within the characters asked for, so unlike
    /// trailing ones they must fail.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "fewer than the 4")]
    [InlineData(new byte[] { 1, 0 }, "fewer than the 4")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x31 }, "negative")]
    [InlineData(new byte[] { 9, 0, 0, 0, 0x31, 0x7C, 0x32 }, "holds 3")]
    [InlineData(new byte[] { 3, 0, 0, 0, 0x31, 0xC3, 0x28 }, "not UTF-8")]
    [InlineData(new byte[] { 2, 0, 0, 0, 0x31, 0xFF }, "not UTF-8")]
    public void Broken_stored_forms_fail_with_a_reason(byte[] stored, string reason)
    {
        Assert.Null(MapText.Decode(stored, out var error));
        Assert.Contains(reason, error);
        var doc = MapText.ParseStored(stored);
        Assert.False(doc.Ok);
        // Record -1 marks a failure before any record was reached.
        Assert.Equal(-1, doc.Error!.Record);
    }

    [Fact]
    public void A_zero_prefix_is_an_empty_text()
    {
        Assert.Equal("", MapText.Decode(Stored(0, Ascii("1|HOLE")), out var error));
        Assert.Null(error);
        var doc = MapText.Parse("");
        Assert.True(doc.Ok);
        // An empty text is Ok although no size was read, so code that needs the size must look at
        // HeaderRead as well as Ok.
        Assert.False(doc.HeaderRead);
        Assert.Empty(doc.Records);
    }

    // ------------------------------------------------------------------ the cursor walk

    [Fact]
    public void A_header_alone_is_a_board_without_objects()
    {
        var doc = MapText.Parse("1");
        Assert.True(doc.Ok);
        Assert.Equal(1, doc.Size);
        Assert.Empty(doc.Records);
    }

    /// <summary>
    /// A kind and its three vectors make 4 tokens, as the commas inside a vector do not split it;
    /// extras add to that. TRIGGER_BUTTON4 with 2|0|1|1|0 adds a count, two targets, a count and
    /// one connection: 4 + 5 = 9.
    /// </summary>
    [Theory]
    [InlineData("HOLE", 4)]
    [InlineData("MOVING_ARROW|False|0.5|(1,0,1)", 7)]
    [InlineData("STEEL_BALL|true|1|(0,0,0)", 7)]
    [InlineData("TRIGGER_BUTTON1|0|0", 6)]
    [InlineData("TRIGGER_BUTTON4|2|0|1|1|0", 9)]
    [InlineData("HOLE_CAP|False|True|3|0.2", 8)]
    [InlineData("CROSS_DOOR|False|90", 6)]
    [InlineData("STRAIGHT_DOOR|True|-45.5", 6)]
    [InlineData("POTAL_IN|1", 5)]
    [InlineData("PUNCH_TOY|False|3|0.5|True", 8)]
    [InlineData("ROT_ROOF|False|90|1|(0,0,0)|(0,0,0)|(1,1,1)|(0,0,0)|(0,0,0)|(1,1,1)", 13)]
    [InlineData("LASER|False", 5)]
    [InlineData("BALL", 4)]
    public void Each_kind_takes_its_own_number_of_tokens(string kindAndExtras, int tokens)
    {
        var parts = kindAndExtras.Split('|');
        // Puts the three vectors between the kind and its extras. No bar is added when there are
        // no extras, since a trailing bar would be read as a record with an empty kind.
        var record = parts[0] + "|" + Maps.Unit + (parts.Length > 1 ? "|" + string.Join("|", parts[1..]) : "");
        // a second record after it must start exactly where the first ended
        var doc = MapText.Parse("0|" + record + "|STAR|" + Maps.Unit);
        Assert.True(doc.Ok, doc.Error?.ToString());
        Assert.Equal(2, doc.Records.Count);
        Assert.Equal(tokens, doc.Records[0].TokenCount);
        // Token 0 is the header, so the first record starts at 1 and the second at 1 plus the
        // first one's length, for HOLE at 5.
        Assert.Equal(1 + tokens, doc.Records[1].FirstToken);
        Assert.Equal(Block.Type.STAR, doc.Records[1].Kind);
    }

    [Fact]
    public void The_stored_height_is_read_but_the_record_is_a_plain_hole()
    {
        var doc = MapText.Parse("0|hole|(0,5,0)|(0,0,0)|(1,1,1)");
        var r = Assert.Single(doc.Records);
        Assert.Equal(Block.Type.HOLE, r.Kind);
        // The parser hands on the height as stored and does not adjust it.
        Assert.Equal(new Vector3(0, 5, 0), r.Position);
    }

    [Fact]
    public void Trigger_lists_are_read_in_order()
    {
        var doc = MapText.Parse("0|TRIGGER_BUTTON2|" + Maps.Unit + "|3|4|-1|7|2|5|6");
        var r = Assert.Single(doc.Records);
        // A -1 inside a list is an ordinary entry that the parser keeps; only a negative count is
        // an error.
        Assert.Equal([4, -1, 7], r.trigerIndexs);
        Assert.Equal([5, 6], r.indexsConnect);
    }

    [Fact]
    public void Every_extra_field_lands_where_it_belongs()
    {
        // Neighbouring fields of the same type mostly hold different values, such as false then
        // TRUE on the cap, so two swapped fields fail the test.
        var doc = MapText.Parse(
            "2|MOVING_LEG|(1,2,3)|(0,90,0)|(2,1,1)|True|0.075|(4,0.5,-6)" +
            "|HOLE_CAP|" + Maps.Unit + "|false|TRUE|3|1E-05" +
            "|PUNCH_TOY|" + Maps.Unit + "|True|2.5|0.25|False" +
            "|ROT_ROOF|" + Maps.Unit + "|False|-90|1.5|(1,0.2,2)|(0,45,0)|(1,1,2)|(1,0.3,2)|(0,0,0)|(0.5,1,0.5)");
        Assert.True(doc.Ok, doc.Error?.ToString());
        var leg = doc.Records[0];
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(2, 1, 1)), (leg.Position, leg.Rotation, leg.Scale));
        Assert.True(leg.isFirstStop);
        Assert.Equal(0.075f, leg.moveSpeed);
        Assert.Equal(new Vector3(4, 0.5f, -6), leg.arrivalLocation);
        var cap = doc.Records[1];
        Assert.False(cap.isFirstStop);
        Assert.True(cap.isCapOpen);
        Assert.Equal(3, cap.holeCapIndex);
        Assert.Equal(1e-5f, cap.moveSpeed);
        var punch = doc.Records[2];
        Assert.Equal((true, 2.5f, 0.25f, false), (punch.isFirstStop, punch.fSpeedPunch, punch.fDelayPunch, punch.isShootPunch));
        var roof = doc.Records[3];
        Assert.Equal((false, -90f, 1.5f), (roof.isFirstStop, roof.rotationSpeed, roof.rotationDelay));
        Assert.Equal(new Vector3(1, 0.2f, 2), roof.roofPosition);
        Assert.Equal(new Vector3(0, 45, 0), roof.roofRotation);
        Assert.Equal(new Vector3(1, 1, 2), roof.roofScale);
        Assert.Equal(new Vector3(1, 0.3f, 2), roof.pillarPosition);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), roof.pillarScale);
    }

    /// <summary>
    /// The number is the index of the record where reading stops. A count of 2000000000 fits an int
    /// but must be refused because fewer tokens remain. With 1|0 the zero is taken as the one
    /// target, leaving nothing for the second count.
    /// </summary>
    [Theory]
    [InlineData("0|HOLE|" + Maps.Unit + "|", 1, "'' is not a kind")]                   // trailing "|": an empty kind
    [InlineData("0|HOLE|" + Maps.Unit + "|HOLE|(0,0,0)", 1, "ends where a vector")]   // cut short
    [InlineData("0|HOLEY|" + Maps.Unit, 0, "not a kind")]
    [InlineData("0|3|" + Maps.Unit, 0, "not a kind")]                                   // numbers are not kinds
    [InlineData("0|HOLE,BALL|" + Maps.Unit, 0, "not a kind")]                           // nor lists of names
    [InlineData("0|MAP_720|" + Maps.Unit, 0, "board")]                                  // floors are never records
    [InlineData("0|HOLE|(0,0)|(0,0,0)|(1,1,1)", 0, "fewer than three")]
    [InlineData("0|HOLE|(0,x,0)|(0,0,0)|(1,1,1)", 0, "not a number")]
    [InlineData("0|LASER|" + Maps.Unit + "|yes", 0, "not True or False")]
    [InlineData("0|POTAL_IN|" + Maps.Unit + "|1.5", 0, "not a whole number")]
    [InlineData("0|POTAL_IN|" + Maps.Unit + "|99999999999", 0, "not a whole number")]
    [InlineData("0|CROSS_DOOR|" + Maps.Unit + "|False|1,5", 0, "not a number")]
    [InlineData("0|TRIGGER_BUTTON1|" + Maps.Unit + "|-2|0", 0, "negative")]
    [InlineData("0|TRIGGER_BUTTON1|" + Maps.Unit + "|2000000000|0", 0, "runs past")]
    [InlineData("0|TRIGGER_BUTTON1|" + Maps.Unit + "|1|0", 0, "ends where")]
    [InlineData("0|STAR|" + Maps.Unit + "|MOVING_ARROW|" + Maps.Unit + "|False|1", 1, "ends where a vector")]
    public void Malformed_records_stop_the_reading_at_that_record(string text, int record, string reason)
    {
        var doc = MapText.Parse(text);
        Assert.False(doc.Ok);
        Assert.Equal(record, doc.Error!.Record);
        Assert.Contains(reason, doc.Error.Message);
        // Holds because the failing record is not added: a failure at record 1 leaves only record
        // 0 in the list.
        Assert.Equal(record, doc.Records.Count);
    }

    /// <summary>
    /// An empty header followed by a bar is an error, unlike a wholly empty text, which parses as
    /// Ok.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.0")]
    public void A_header_that_is_not_a_number_stops_before_any_record(string header)
    {
        var doc = MapText.Parse(header + "|HOLE|" + Maps.Unit);
        Assert.False(doc.Ok);
        Assert.False(doc.HeaderRead);
        Assert.Equal(-1, doc.Error!.Record);
    }

    [Fact]
    public void A_record_whose_extras_fail_is_kept_as_partial()
    {
        var doc = MapText.Parse("0|HOLE|" + Maps.Unit + "|LASER|(1,0,2)|(0,0,0)|(1,1,1)|maybe");
        Assert.Single(doc.Records);
        // The kind and vectors come before the extras, so they are already known when "maybe"
        // fails as a flag. The record is offered in Partial and stays out of Records.
        Assert.NotNull(doc.Partial);
        Assert.Equal(Block.Type.LASER, doc.Partial!.Kind);
        Assert.Equal(new Vector3(1, 0, 2), doc.Partial.Position);
    }

    [Fact]
    public void Kinds_ignore_case_and_blanks_and_numbers_ignore_the_culture()
    {
        Maps.UnderCulture("de-DE", () =>
        {
            // With German rules the dot groups thousands and 1.5 would be read as 15, so the
            // numbers must be parsed invariantly.
            var doc = MapText.Parse(" 2 | Moving_Arrow |(1.5,0,-2.25)|(0,0,0)|(1,1,1)| FALSE | 0.075 |(3.5,0,1)");
            Assert.True(doc.Ok, doc.Error?.ToString());
            Assert.Equal(2, doc.Size);
            var r = doc.Records[0];
            Assert.Equal(Block.Type.MOVING_ARROW, r.Kind);
            Assert.Equal(new Vector3(1.5f, 0, -2.25f), r.Position);
            Assert.Equal(0.075f, r.moveSpeed);
        });
    }

    /// <summary>
    /// Seven significant digits round 1234567.8 to 1234568. The eight digits of 12345678 no longer
    /// fit, so the exponent form takes over, as it does for values as small as 1E-05.
    /// </summary>
    [Theory]
    [InlineData(0.075f, "0.075")]
    [InlineData(-1f, "-1")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(0.1f, "0.1")]
    [InlineData(12345678f, "1.234568E+07")]
    public void Floats_are_written_in_the_general_form_with_seven_digits(float value, string written)
    {
        Maps.UnderCulture("de-DE", () => Assert.Equal(written, MapNumbers.Float(value)));
    }
}
