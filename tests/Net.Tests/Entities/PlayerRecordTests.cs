/*
 * Checks the keys, their order and the null handling of the object that ToTYObject builds from a
 * TYPlayer, looking at the result in memory without encoding it.
 */
using ty.entities;
using ty.entities.serialize;

namespace ty.tests.entities;

public class PlayerRecordTests
{
    [Theory]
    [InlineData(false, false, new[] { "name", "serial", "avatarid", "fbid", "version", "platform" })]
    [InlineData(true, false, new[] { "name", "serial", "avatarid", "fbid", "version", "platform", "tutorial" })]
    [InlineData(false, true, new[] { "name", "serial", "avatarid", "fbid", "version", "platform", "easy" })]
    [InlineData(true, true, new[] { "name", "serial", "avatarid", "fbid", "version", "platform", "tutorial", "easy" })]
    public void Flags_are_sent_only_when_true_and_come_last(bool tutorial, bool easy, string[] keys)
    {
        var body = new TYPlayer("Ann", 1, 2, "fb", "1.0", "Linux", tutorial, easy).ToTYObject();

        Assert.Equal(keys, body.Keys);
        // Six keys are present in every row, so the slice from index 6 holds just the flags. With
        // both flags false it is empty and Assert.All passes without checking anything.
        Assert.All(keys[6..], k => Assert.True(body.GetValue(k)!.GetBool()));
    }

    [Fact]
    public void An_absent_text_becomes_a_null_variable_under_its_key()
    {
        var body = new TYPlayer(null, 1, 2, null, "1.0", "Linux", false, false).ToTYObject();

        // The key must stay even when the text is null; the value then has type NULL, not STRING.
        Assert.Equal(VariableType.NULL, body.GetValue("name")!.Type);
        Assert.Equal(VariableType.NULL, body.GetValue("fbid")!.Type);
        Assert.Equal(VariableType.INTEGER, body.GetValue("serial")!.Type);
    }
}
