using System.Numerics;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Kelvorn.Backend.Http;

/// <summary>
/// Checks a JSON body against the record it is read into, member by member as the serializer sees the record: whole
/// numbers in their type's range, texts, flags, lists (not too long, without empty entries) of records checked the
/// same way. A body that fails is refused with the error record on the failing member, before anything reads it, so no
/// shape of body reaches a handler as an overflow, a null entry or a conversion that throws.
/// </summary>
internal static class BodyShape
{
    /// <summary>Field code of a member of the wrong shape.</summary>
    public const int CodeInvalid = 1;

    public static void Check(JToken token, Type type, int maxListItems)
        => CheckValue(token, type, "", maxListItems);

    private static void CheckValue(JToken token, Type type, string field, int maxListItems)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            // Reference members may be absent; a value member needs its value.
            if (type.IsValueType && nullable == null) throw Invalid(field);
            return;
        }
        type = nullable ?? type;
        if (typeof(JToken).IsAssignableFrom(type)) return;
        if (type.IsEnum)
        {
            if (token.Type is not (JTokenType.Integer or JTokenType.String)) throw Invalid(field);
            return;
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int32: CheckInteger(token, int.MinValue, int.MaxValue, field); return;
            case TypeCode.Int64: CheckInteger(token, long.MinValue, long.MaxValue, field); return;
            case TypeCode.Int16: CheckInteger(token, short.MinValue, short.MaxValue, field); return;
            case TypeCode.Byte: CheckInteger(token, byte.MinValue, byte.MaxValue, field); return;
            case TypeCode.Boolean:
                if (token.Type != JTokenType.Boolean) throw Invalid(field);
                return;
            case TypeCode.String:
                if (token.Type is not (JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean)) throw Invalid(field);
                return;
            case TypeCode.Double or TypeCode.Single or TypeCode.Decimal:
                if (token.Type is not (JTokenType.Integer or JTokenType.Float)) throw Invalid(field);
                if (token.Type == JTokenType.Float && !double.IsFinite((double)token)) throw Invalid(field);
                return;
        }
        var contract = Model.Json.Serializer.ContractResolver.ResolveContract(type);
        switch (contract)
        {
            case JsonArrayContract list:
                if (token is not JArray array || array.Count > maxListItems) throw Invalid(field);
                var itemType = list.CollectionItemType ?? typeof(object);
                foreach (var item in array)
                {
                    // An empty entry in a list of records or numbers is never meant: refuse it here, not in a handler.
                    if (item.Type == JTokenType.Null) throw Invalid(field);
                    CheckValue(item, itemType, field, maxListItems);
                }
                return;
            case JsonObjectContract record:
                if (token is not JObject obj) throw Invalid(field);
                foreach (var property in record.Properties)
                {
                    if (property.Ignored || !property.Writable || property.PropertyName == null || property.PropertyType == null) continue;
                    if (obj.TryGetValue(property.PropertyName, StringComparison.Ordinal, out var value))
                        CheckValue(value, property.PropertyType, property.PropertyName, maxListItems);
                }
                return;
            default:
                throw Invalid(field);
        }
    }

    private static void CheckInteger(JToken token, BigInteger min, BigInteger max, string field)
    {
        BigInteger value;
        switch (token.Type)
        {
            case JTokenType.Integer:
                value = ((JValue)token).Value is BigInteger big ? big : new BigInteger(Convert.ToInt64(((JValue)token).Value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case JTokenType.String when BigInteger.TryParse((string?)token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value):
                break;
            default:
                throw Invalid(field);
        }
        if (value < min || value > max) throw Invalid(field);
    }

    private static ApiException Invalid(string field)
        => field.Length == 0
            ? ApiException.BadRequest("The body does not have the expected shape.")
            : ApiException.Validation(field, CodeInvalid, $"The {field} field does not have the expected shape.");
}
