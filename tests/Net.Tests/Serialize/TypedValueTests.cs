/*
 * Pins the wire format of TYVariable and TYObject, and how values behave before and after the
 * trip. Most tests build a value or hand-written hex, pass it through the Wire helpers and compare
 * bytes, since encoding a decoded value again must give the same bytes. The rest feed malformed,
 * truncated or deeply nested data and fix which exception comes out. Several also read a second
 * variable from the same reader, to show that the first one stopped at the right byte.
 */
using ty.entities.serialize;
using ty.tests.support;

namespace ty.tests.serialize;

public class TypedValueTests
{
    // Name "v" is 02 00 76 on the wire.
    public static TheoryData<VariableType, object?, string> Layouts => new()
    {
        { VariableType.NULL, null, "00 00 00 00 02 00 76" },
        { VariableType.BOOLEAN, true, "01 00 00 00 02 00 76 01" },
        { VariableType.INTEGER, -2, "02 00 00 00 02 00 76 FE FF FF FF" },
        { VariableType.DOUBLE, 1.0, "03 00 00 00 02 00 76 00 00 00 00 00 00 F0 3F" },
        { VariableType.STRING, "", "04 00 00 00 02 00 76 01 00" },
        { VariableType.OBJECT, new TYObject("a", 1), "05 00 00 00 02 00 76 01 00 00 00 02 00 61 02 00 00 00 02 00 61 01 00 00 00" },
        { VariableType.BOOL_ARRAY, new List<bool> { true, false }, "06 00 00 00 02 00 76 02 00 00 00 01 00" },
        { VariableType.INT_ARRAY, new List<int> { 1, -1 }, "07 00 00 00 02 00 76 02 00 00 00 01 00 00 00 FF FF FF FF" },
        { VariableType.DOUBLE_ARRAY, new List<double> { 1.0 }, "08 00 00 00 02 00 76 01 00 00 00 00 00 00 00 00 00 F0 3F" },
        { VariableType.STRING_ARRAY, new List<string?> { "x", null }, "09 00 00 00 02 00 76 02 00 00 00 02 00 78 00 00" },
        { VariableType.OBJECT_ARRAY, new List<TYObject> { new(), new() }, "0A 00 00 00 02 00 76 02 00 00 00 00 00 00 00 00 00 00 00" },
        { VariableType.ARRAY, new List<TYVariable> { new("i", 7), new("s", "y") },
            "0B 00 00 00 02 00 76 02 00 00 00 02 00 00 00 02 00 69 07 00 00 00 04 00 00 00 02 00 73 02 00 79" },
        { VariableType.INT_ARRAY, new List<int>(), "07 00 00 00 02 00 76 00 00 00 00" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_kind_has_its_exact_layout_and_reads_back_to_the_same_bytes(VariableType type, object? value, string hex)
    {
        // The constructor infers the type from the value, so each row also tests that choice.
        var variable = new TYVariable("v", value);
        Assert.Equal(type, variable.Type);

        var bytes = Wire.Encode(variable);
        // A variable is a four-byte little-endian type code, its name, then the payload. A string
        // starts with two bytes holding its UTF-8 length plus one, so "v" has the prefix 02 00.
        Assert.Equal(Hex.Norm(hex), Hex.Format(bytes));

        var decoded = Wire.DecodeVariable(bytes, out var reader);
        // Nothing may be left over; otherwise the next variable in a frame would be read from the
        // wrong byte.
        Assert.False(reader.CanRead);
        Assert.Equal(type, decoded.Type);
        Assert.Equal("v", decoded.Name);
        // Comparing encoded bytes instead of values lets one assertion cover nested lists and
        // objects too.
        Assert.Equal(Hex.Format(bytes), Hex.Format(Wire.Encode(decoded)));
    }

    /// <summary>
    /// Arrays count like lists, but long, float and byte are not widened or narrowed to a supported
    /// kind: they end up as NULL.
    /// </summary>
    public static TheoryData<object?, VariableType> Inference => new()
    {
        { 5, VariableType.INTEGER },
        { false, VariableType.BOOLEAN },
        { 2.5, VariableType.DOUBLE },
        { new[] { 1, 2 }, VariableType.INT_ARRAY },
        { new[] { "a" }, VariableType.STRING_ARRAY },
        { 5L, VariableType.NULL },
        { 2.5f, VariableType.NULL },
        { (byte)1, VariableType.NULL },
        { new List<object> { 1 }, VariableType.NULL },
        { new List<long> { 1 }, VariableType.NULL },
    };

    [Theory]
    [MemberData(nameof(Inference))]
    public void The_type_follows_the_kind_of_the_value_and_unknown_kinds_travel_as_null(object? value, VariableType expected)
    {
        var variable = new TYVariable("v", value);
        Assert.Equal(expected, variable.Type);
        if (expected == VariableType.NULL)
        {
            // The value itself is dropped, not just its type, so the receiver gets a name with no
            // payload.
            Assert.Null(variable.Value);
            Assert.Equal(Hex.Norm("00 00 00 00 02 00 76"), Hex.Format(Wire.Encode(variable)));
        }
    }

    [Fact]
    public void Getters_never_convert_between_kinds()
    {
        var number = new TYVariable("d", 3.0);
        var integer = new TYVariable("i", 3);
        var ints = new TYVariable("a", new List<int> { 1 });

        // The variable holds 3.0, yet GetInt gives 0: a getter returns its default unless the
        // stored kind is its own.
        Assert.Equal(0, number.GetInt());
        Assert.Equal(0.0, integer.GetDouble());
        Assert.False(integer.GetBool());
        // A wrong kind gives the empty text, while an absent text of type STRING gives null, as
        // the next test shows.
        Assert.Equal("", integer.GetString());
        Assert.Null(ints.GetArray());
        Assert.Null(ints.GetObjectArray());
        Assert.Null(integer.GetObject());
        Assert.Equal([1], ints.GetIntArray()!);
        Assert.Equal(3, integer.GetInt());
        Assert.Equal(3.0, number.GetDouble());
    }

    [Fact]
    public void An_absent_text_stays_absent_and_differs_from_the_empty_text()
    {
        // The length prefix is stored plus one, which frees 0 to mean null: 00 00 is absent and 01
        // 00 is empty. Null text keeps type STRING, unlike a variable built from a null value.
        var absent = Wire.DecodeVariable(Hex.Parse("04 00 00 00 02 00 76 00 00"), out _);
        var empty = Wire.DecodeVariable(Hex.Parse("04 00 00 00 02 00 76 01 00"), out _);

        Assert.Equal(VariableType.STRING, absent.Type);
        Assert.Null(absent.GetString());
        Assert.Equal("", empty.GetString());
        Assert.Equal(Hex.Norm("04 00 00 00 02 00 76 00 00"), Hex.Format(Wire.Encode(absent)));
    }

    [Fact]
    public void An_object_writes_count_then_key_and_variable_per_entry()
    {
        var bytes = Wire.Encode(new TYObject("serial", 5));
        // The key is written twice, first as the key of the entry and then as the name of the
        // variable, because the two are separate on the wire.
        Assert.Equal(
            Hex.Norm("01 00 00 00 | 07 00 \"serial\" | 02 00 00 00 | 07 00 \"serial\" | 05 00 00 00"),
            Hex.Format(bytes));
        Assert.Equal(5, Wire.DecodeObject(bytes).GetValue("serial")!.GetInt());
    }

    [Fact]
    public void A_null_variable_inside_an_object_writes_only_its_type_and_name()
    {
        var obj = new TYObject("x", null);
        var bytes = Wire.Encode(obj);

        // Four bytes of count, three of key, four of type and three of name: the entry ends there,
        // with no marker for the missing value.
        Assert.Equal(Hex.Norm("01 00 00 00 02 00 \"x\" 00 00 00 00 02 00 \"x\""), Hex.Format(bytes));
        var read = Wire.DecodeObject(bytes).GetValue("x")!;
        Assert.True(read.IsNull);
        Assert.Equal("x", read.Name);
    }

    [Fact]
    public void Adding_a_key_again_replaces_the_value_in_the_first_place()
    {
        var obj = new TYObject();
        obj.AddValue("a", 1);
        obj.AddValue("b", 2);
        // The new value may be of another kind. The key keeps its place, so the encoded order
        // stays a, b.
        obj.AddValue("a", "three");

        Assert.Equal(["a", "b"], obj.Keys);
        Assert.Equal("three", obj.GetValue("a")!.GetString());
        Assert.Null(obj.GetValue("c"));
    }

    [Fact]
    public void Nothing_left_to_read_gives_an_empty_object_and_a_nested_object_at_the_end_is_empty()
    {
        // An exhausted reader is not an error here: the object is left empty instead of failing on
        // the missing count.
        Assert.Equal(0, Wire.DecodeObject([]).Count);

        // One entry "o" of type OBJECT whose nested object would start where the data ends.
        var obj = Wire.DecodeObject(Hex.Parse("01 00 00 00 02 00 \"o\" 05 00 00 00 02 00 \"o\""));
        Assert.Equal(0, obj.GetValue("o")!.GetObject()!.Count);
    }

    [Fact]
    public void An_unknown_type_code_is_kept_holds_nothing_and_consumes_only_type_and_name()
    {
        // Code 12 is one past ARRAY. The reader cannot know the size of an unknown payload, so it
        // skips none; b can be read here only because nothing follows the name of a.
        var bytes = Hex.Parse("02 00 00 00 | 02 00 \"a\" 0C 00 00 00 02 00 \"a\" | 02 00 \"b\" 02 00 00 00 02 00 \"b\" 07 00 00 00");

        var obj = Wire.DecodeObject(bytes);

        var unknown = obj.GetValue("a")!;
        Assert.Equal((VariableType)12, unknown.Type);
        Assert.Null(unknown.Value);
        // IsNull follows the type code and not the value, so code 12 with a null Value does not
        // count as null.
        Assert.False(unknown.IsNull);
        Assert.Equal(7, obj.GetValue("b")!.GetInt());
        // The unknown code must be kept as it is, or passing the object on would change its bytes.
        Assert.Equal(Hex.Format(bytes), Hex.Format(Wire.Encode(obj)));
    }

    [Fact]
    public void A_variable_name_unlike_its_key_is_read_as_sent()
    {
        // One name extends its key ("a" and "ab") and the other is the start of its key ("bc" and
        // "b"), so a reader that took the name from the key after a partial match would be caught.
        var bytes = Hex.Parse("02 00 00 00 | 02 00 \"a\" 02 00 00 00 03 00 \"ab\" 01 00 00 00 | 03 00 \"bc\" 02 00 00 00 02 00 \"b\" 02 00 00 00");

        var obj = Wire.DecodeObject(bytes);

        Assert.Equal("ab", obj.GetValue("a")!.Name);
        Assert.Equal("b", obj.GetValue("bc")!.Name);
        Assert.Equal(Hex.Format(bytes), Hex.Format(Wire.Encode(obj)));
    }

    [Fact]
    public void Many_different_keys_decoded_again_and_again_keep_their_own_text()
    {
        var obj = new TYObject();
        for (var i = 0; i < 1000; i++)
        {
            obj.AddValue("k" + i, i);
        }
        var bytes = Wire.Encode(obj);

        // The second round meets keys that were decoded before, so any text remembered from the
        // first must still match its own bytes.
        for (var round = 0; round < 2; round++)
        {
            var decoded = Wire.DecodeObject(bytes);
            Assert.Equal(obj.Keys, decoded.Keys);
            // Value i was stored under "k" + i, so each entry proves its own key: 17 must sit
            // under k17.
            Assert.All(decoded, entry => Assert.Equal("k" + entry.Value.GetInt(), entry.Key));
        }
    }

    [Fact]
    public void A_key_occurring_twice_fails_the_read()
    {
        // Decoding is stricter than AddValue: a repeated key throws instead of replacing the
        // earlier value.
        var bytes = Hex.Parse("02 00 00 00 | 02 00 \"k\" 00 00 00 00 02 00 \"k\" | 02 00 \"k\" 00 00 00 00 02 00 \"k\"");
        var error = Assert.Throws<ArgumentException>(() => Wire.DecodeObject(bytes));
        Assert.Contains("k", error.Message);
    }

    [Fact]
    public void An_absent_key_fails_the_read()
    {
        // After the count of 1, the key has prefix 00 00, which means null. The rest would read as
        // a NULL variable, so the key alone causes the failure.
        Assert.Throws<InvalidDataException>(() => Wire.DecodeObject(Hex.Parse("01 00 00 00 00 00 00 00 00 00 00 00")));
    }

    [Fact]
    public void A_count_of_two_to_the_31_or_more_means_no_elements()
    {
        // 00 00 00 80 is 0x80000000, negative as a signed integer, and gives an empty list. The
        // variable n follows at once and must still read as 9.
        var bytes = Hex.Parse("07 00 00 00 02 00 \"v\" 00 00 00 80 | 02 00 00 00 02 00 \"n\" 09 00 00 00");
        var list = Wire.DecodeVariable(bytes, out var reader);

        Assert.Empty(list.GetIntArray()!);
        var next = new TYVariable();
        next.Deserialize(reader);
        Assert.Equal(9, next.GetInt());
    }

    [Fact]
    public void An_int_list_is_read_whole_and_leaves_the_reader_at_the_next_variable()
    {
        // The three elements are 1, 256 and -1. 256 is written 00 01 00 00, so a wrong byte order
        // would show.
        var bytes = Hex.Parse("07 00 00 00 02 00 \"v\" 03 00 00 00 01 00 00 00 00 01 00 00 FF FF FF FF | 02 00 00 00 02 00 \"n\" 09 00 00 00");
        var list = Wire.DecodeVariable(bytes, out var reader);

        Assert.Equal([1, 256, -1], list.GetIntArray()!);
        var next = new TYVariable();
        next.Deserialize(reader);
        Assert.Equal(9, next.GetInt());
    }

    [Theory]
    [InlineData("07 00 00 00 02 00 \"v\" FF FF FF 7F 01 00 00 00")] // ints
    [InlineData("0A 00 00 00 02 00 \"v\" FF FF FF 7F 00 00 00 00")] // objects: an empty one, then nothing
    [InlineData("0B 00 00 00 02 00 \"v\" FF FF FF 7F 00 00 00 00 01 00")] // variables: a NULL one, then nothing
    public void A_huge_count_with_little_data_fails_at_the_end_of_the_data(string hex)
    {
        // FF FF FF 7F is int.MaxValue, so reserving room for that many elements up front could
        // exhaust memory before the data ran out. Inside a list, an exhausted reader must throw,
        // although a lone object or variable accepts it; otherwise the loop would go on adding
        // empty elements up to the count.
        Assert.Throws<EndOfStreamException>(() => Wire.DecodeVariable(Hex.Parse(hex), out _));
    }

    [Fact]
    public void A_variable_with_nothing_left_stays_a_nameless_null()
    {
        var variable = Wire.DecodeVariable([], out var reader);
        Assert.True(variable.IsNull);
        Assert.Null(variable.Name);
        // With no bytes at all the variable stays as it was constructed, and the position does not
        // move.
        Assert.Equal(0, reader.Position);
    }

    [Fact]
    public void Deep_trees_round_trip()
    {
        var ticket = new TYObject();
        foreach (var column in new[] { "B", "I", "N", "G", "O" })
        {
            ticket.AddValue(column, new List<int> { 1, 2, -1, 4, 5 });
        }
        // The same ticket instance is listed twice. It is written out in full each time, and the
        // last assertion reads the second copy.
        var body = new TYObject("changedVars", new List<TYVariable>
        {
            new("TicketList", new List<TYObject> { ticket, ticket }),
            new("Nested", new TYObject("inner", new TYObject("deeper", new List<bool> { true }))),
        });

        var bytes = Wire.Encode(body);
        var decoded = Wire.DecodeObject(bytes);

        Assert.Equal(Hex.Format(bytes), Hex.Format(Wire.Encode(decoded)));
        var tickets = decoded.GetValue("changedVars")!.GetArray()![0].GetObjectArray()!;
        Assert.Equal([1, 2, -1, 4, 5], tickets[1].GetValue("N")!.GetIntArray()!);
    }

    // Built with the writer, which has no depth limit, so the reader's limit is what is tested.
    private static TYObject NestedObjects(int depth)
    {
        // Depth counts every object, the outermost and the leaf included: depth 1 is the leaf
        // object alone, and depth 3 wraps it twice.
        var inner = new TYObject("leaf", 1);
        for (var level = 1; level < depth; level++)
        {
            inner = new TYObject("o", inner);
        }
        return inner;
    }

    private static TYObject NestedLists(int depth)
    {
        // Depth counts only the lists here. The last wrapper's value goes straight into the top
        // object, so depth 2 gives top holding a list that holds a list.
        var inner = new TYVariable("leaf", 1);
        for (var level = 0; level < depth; level++)
        {
            inner = new TYVariable("a", new List<TYVariable> { inner });
        }
        return new TYObject("top", inner.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_nest_up_to_the_limit_and_one_level_more_fails_the_read(bool lists)
    {
        // The limit counts the values inside the outermost object, not that object itself.
        // NestedObjects counts it, hence depth + 1, so that both shapes have the same number of
        // levels.
        TYObject Build(int depth) => lists ? NestedLists(depth) : NestedObjects(depth + 1);

        var deepest = Wire.DecodeObject(Wire.Encode(Build(NetworkReader.MaxNesting)));
        Assert.Equal(1, deepest.Count);

        var error = Assert.Throws<InvalidDataException>(() => Wire.DecodeObject(Wire.Encode(Build(NetworkReader.MaxNesting + 1))));
        Assert.Contains("nest", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_frame_full_of_nested_objects_fails_cleanly_on_a_small_stack()
    {
        // The leaf object takes 24 bytes and each wrapper 14, so 24 + 1167 × 14 = 16362 bytes,
        // which stays within 16384.
        var bytes = Wire.Encode(NestedObjects(1168));
        Assert.True(bytes.Length <= 16384);
        // An exception escaping the thread would end the process, so it is recorded there and
        // handed over in this variable; Join makes sure it is set before the check.
        Exception? failure = null;

        // 256 KiB is far too little for a thousand levels of recursion: the read must stop long before.
        var thread = new Thread(() => failure = Record.Exception(() => Wire.DecodeObject(bytes)), 256 * 1024);
        thread.Start();
        thread.Join();

        // A stack overflow cannot be caught and would take down the test run, so reaching this
        // line already shows that the recursion stopped in time.
        Assert.IsType<InvalidDataException>(failure);
    }

    [Fact]
    public void A_reader_that_refused_a_frame_reads_the_next_one_at_full_depth()
    {
        // Two more than the limit is one level too many, since the outermost object is not
        // counted.
        var deep = Wire.Encode(NestedObjects(NetworkReader.MaxNesting + 2));
        var reader = new NetworkReader(deep);
        Assert.Throws<InvalidDataException>(() => new TYObject().Deserialize(reader));

        var limit = Wire.Encode(NestedObjects(NetworkReader.MaxNesting + 1));
        // The same reader is used again on purpose. This frame just fits, so a single level left
        // on its nesting count from the failed read would make it fail.
        reader.SetBuffer(limit);
        var decoded = new TYObject();
        decoded.Deserialize(reader);
        Assert.False(reader.CanRead);
    }
}
