
/*
 * Replaces the cloud functions service with one that adds the function string to a list and never
 * invokes either callback, so callers get no result and no error, and deserialising reports
 * failure with a default value.
 */
namespace Pitwall.Client.Tests.UI;

/// <summary>A functions service that only notes which functions were called.</summary>
internal sealed class RecordingFunctions : ICloudFunctionsService
{
    public readonly List<string> Called = new();

    public void OnStart() { }

    public void OnRestart() { }

    public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
        Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData) => Called.Add(function);

    public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value)
    {
        value = default;
        return false;
    }
}
