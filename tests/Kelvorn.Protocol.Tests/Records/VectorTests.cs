/*
 * Checks that SerializableVector3, despite its name, writes just x and y as text and JSON, and
 * converts to Vector2 unchanged.
 */
using Kelvorn.Protocol.Records;

namespace Kelvorn.Protocol.Tests.Records;

public class VectorTests
{
    [Fact]
    public void VectorTextAndJsonUseTwoComponents()
    {
        var v = new SerializableVector3(1.5f, -2f);
        Assert.Equal("[1.5, -2]", v.ToString());
        Assert.Equal("{\"x\":1.5,\"y\":-2.0}", Newtonsoft.Json.JsonConvert.SerializeObject(v));
        System.Numerics.Vector2 back = v;
        Assert.Equal(new System.Numerics.Vector2(1.5f, -2f), back);
    }
}
