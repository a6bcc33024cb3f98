/*
 * Pins how JsonFields writes an object's public fields as JSON and reads JSON back over an
 * existing object. Progress, with its nested Inner, is the subject of each test.
 */
using System.Text.Json;
using Foamride.Engine.Data;

namespace Foamride.Engine.Tests.Data;

public class JsonFieldsTests
{
    private sealed class Progress
    {
        public Inner Info = new();
        public List<int> Items = new();
        public int Hidden { get; set; } = 7; // properties are not part of the document
#pragma warning disable CS0414 // written by reflection in the round trip only
        private int secret = 3;
#pragma warning restore CS0414
    }

    private sealed class Inner
    {
        public int Count = 0;
        /// <summary>
        /// Starts at 1, not 0, so a value that was kept can be told from one reset to the type's
        /// default.
        /// </summary>
        public int Number = 1;
    }

    [Fact]
    public void ToJson_WritesPublicFieldsOnly_Compactly_InDeclarationOrder()
    {
        Assert.Equal("{\"Info\":{\"Count\":0,\"Number\":1},\"Items\":[]}", JsonFields.ToJson(new Progress()));
    }

    [Fact]
    public void FromJsonOverwrite_ChangesNamedFields_AndKeepsTheOthers()
    {
        var progress = new Progress();
        var inner = progress.Info;
        // "Unknown" matches no field and is passed over without an exception; Info is filled in
        // place, so the reference taken above stays valid.
        JsonFields.FromJsonOverwrite("{\"Info\":{\"Count\":4},\"Unknown\":1}", progress);
        Assert.Same(inner, progress.Info);
        Assert.Equal(4, progress.Info.Count);
        Assert.Equal(1, progress.Info.Number);
        Assert.Empty(progress.Items);
    }

    [Theory]
    [InlineData("{oops")]
    [InlineData("[]")]
    [InlineData("{\"Items\":\"text\"}")]
    public void FromJsonOverwrite_RejectsTextThatIsNotADocumentOfTheseFields(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonFields.FromJsonOverwrite(json, new Progress()));
    }
}
