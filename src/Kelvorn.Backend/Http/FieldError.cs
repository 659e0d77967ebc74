namespace Kelvorn.Backend.Http;

/// <summary>One failing field of a validation error.</summary>
public readonly record struct FieldError(string Field, int Code);
