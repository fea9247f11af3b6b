namespace Pitwall.Client.Backend.KRV_Backend;

/// <summary>The service behind <see cref="CloudFunctions"/>.</summary>
public interface ICloudFunctionsService
{
    void OnStart();

    void OnRestart();

    /// <summary>Calls a function by web address (<paramref name="isUrl"/>) or by name.</summary>
    void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
        Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData);

    bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value);
}
