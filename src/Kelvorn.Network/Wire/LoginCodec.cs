/*
 * Turns a password and login values into one packet and back. Write and Read must keep the same
 * field order: marker, version, password, one count byte, then the tagged values. Read throws at
 * the first field that does not fit, so its caller gets a whole login or none.
 */
namespace Kelvorn.Network.Wire;

/// <summary>The connection packet: a marker, the password and the login values.</summary>
internal static class LoginCodec
{
    private const byte Marker = 0x4B;
    private const byte Version = 1;

    public static void Write(WireWriter w, LoginValues values, string password)
    {
        w.WriteByte(Marker);
        w.WriteByte(Version);
        w.WriteString(password);
        w.WriteByte((byte)values.Count);
        foreach (var v in values.Values) w.WriteValue(v);
    }

    public static (LoginValues Values, string Password) Read(ref WireReader r)
    {
        if (r.ReadByte() != Marker) throw new NetDecodeException("Not a login packet.");
        byte version = r.ReadByte();
        if (version != Version) throw new NetDecodeException($"Login version {version} is not {Version}.");
        var password = r.ReadString(1024);
        int n = r.ReadByte();
        // Checked before the loop, since the count byte alone could ask for up to 255 values.
        if (n > NetLimits.MaxLoginValues) throw new NetDecodeException($"{n} login values are more than {NetLimits.MaxLoginValues}.");
        var values = new LoginValues();
        for (int i = 0; i < n; i++)
        {
            // Peeking leaves the tag unread, because the ReadTagged call chosen below consumes it
            // together with the value.
            var kind = r.PeekKind();
            switch (kind)
            {
                case NetValueKind.String: values.Add(r.ReadTaggedString()); break;
                case NetValueKind.Int: values.Add(r.ReadTaggedInt()); break;
                case NetValueKind.Float: values.Add(r.ReadTaggedFloat()); break;
                case NetValueKind.Bool: values.Add(r.ReadTaggedBool()); break;
                default: throw new NetDecodeException($"A login value cannot be a {kind}.");
            }
        }
        if (!r.AtEnd) throw new NetDecodeException("Bytes after the login values.");
        return (values, password);
    }
}
