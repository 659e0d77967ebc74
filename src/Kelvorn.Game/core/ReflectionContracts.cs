using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Kelvorn.Game.Core;

/// <summary>
/// Contracts for records read once or a few times (the settings at start, the backend's replies), with
/// members set and objects made through reflection instead of through code generated, and compiled, for
/// each member: for a record read once, making and compiling its setters costs far more than they save.
/// </summary>
public sealed class ReflectionContracts : DefaultContractResolver
{
    public static readonly ReflectionContracts Instance = new();

    /// <summary>The serializer's default settings with these contracts.</summary>
    public static JsonSerializer Serializer() => JsonSerializer.Create(new JsonSerializerSettings { ContractResolver = Instance });

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    protected override JsonObjectContract CreateObjectContract(Type objectType) => MadeByReflection(base.CreateObjectContract(objectType));

    protected override JsonArrayContract CreateArrayContract(Type objectType) => MadeByReflection(base.CreateArrayContract(objectType));

    protected override JsonDictionaryContract CreateDictionaryContract(Type objectType) => MadeByReflection(base.CreateDictionaryContract(objectType));

    private static T MadeByReflection<T>(T contract) where T : JsonContract
    {
        if (contract.DefaultCreator == null) return contract;
        var type = contract.CreatedType;
        contract.DefaultCreator = () => Activator.CreateInstance(type, nonPublic: true)!;
        return contract;
    }
}
