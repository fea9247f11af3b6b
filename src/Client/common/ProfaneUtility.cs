using System.Text;
using System.Text.Json;
using Pitwall.Engine;

namespace Pitwall.Client.Common;

/// <summary>Decides whether a player or team name may be used: 3 to 16 characters and no listed word inside.</summary>
public static class ProfaneUtility
{
    public enum Result
    {
        Okay = 0,
        Profane = 1,
        IncorrectLength = 2,
    }

    public const int MIN_NAME_LENGTH = 3;
    public const int MAX_NAME_LENGTH = 16;

    /// <summary>The resource path of the word list: a JSON array of strings.</summary>
    public const string PROFANITY_LIST_PATH = "Databases/ProfanityList.json";

    public static readonly string[] sanitizedCharacters = ["%", "$", "@", "#", "!", "?", "&"];

    public static string[]? profaneWords
    {
        get => S.ProfaneWords;
        set => S.ProfaneWords = value;
    }

    internal static bool s_LoadFailureLogged
    {
        get => S.LoadFailureLogged;
        set => S.LoadFailureLogged = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public string[]? ProfaneWords;
        public bool LoadFailureLogged;
    }


    /// <summary>Reads the word list; a missing or malformed list leaves it empty and is logged once.</summary>
    public static void Load()
    {
        string? json = GameLoop.Current?.Assets.LoadText(PROFANITY_LIST_PATH);
        if (json == null)
        {
            LogLoadFailure("the profanity list " + PROFANITY_LIST_PATH + " is missing");
            profaneWords = [];
            return;
        }
        try
        {
            string?[]? words = JsonSerializer.Deserialize<string?[]>(json);
            // An empty entry would occur in every name and make every name profane.
            profaneWords = words == null ? [] : words.Where(w => !string.IsNullOrWhiteSpace(w)).Select(w => w!).ToArray();
        }
        catch (JsonException e)
        {
            LogLoadFailure("the profanity list " + PROFANITY_LIST_PATH + " is not a JSON array of strings: " + e.Message);
            profaneWords = [];
        }
    }

    /// <summary>True when any listed word occurs anywhere in the name, in any letter case.</summary>
    public static bool IsProfaneName(string? name)
    {
        EnsureLoaded();
        return ContainsListedWord(name);
    }

    private static bool ContainsListedWord(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        foreach (string word in profaneWords!)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>The same test; the copy masks the first occurrence of each listed word and keeps the name's length.</summary>
    public static bool IsProfaneName(string? name, out string sanitized)
    {
        EnsureLoaded();
        sanitized = name ?? "";
        if (string.IsNullOrEmpty(name))
            return false;
        bool found = false;
        StringBuilder? masked = null;
        foreach (string word in profaneWords!)
        {
            int at = name.IndexOf(word, StringComparison.OrdinalIgnoreCase);
            if (at < 0)
                continue;
            found = true;
            masked ??= new StringBuilder(name);
            for (int i = 0; i < word.Length; i++)
                masked[at + i] = sanitizedCharacters[EngineRandom.Range(0, sanitizedCharacters.Length)][0];
        }
        if (masked != null)
            sanitized = masked.ToString();
        return found;
    }

    public static Result IsAllowableUserName(string? name)
    {
        EnsureLoaded();
        if (name == null || name.Length < MIN_NAME_LENGTH || name.Length > MAX_NAME_LENGTH)
            return Result.IncorrectLength;
        return ContainsListedWord(name) || HasMarkupCharacters(name) ? Result.Profane : Result.Okay;
    }

    /// <summary>True when the name holds a character of the text tags ("&lt;" or "&gt;"), which the backend refuses in names.</summary>
    public static bool HasMarkupCharacters(string? name) => name != null && name.AsSpan().IndexOfAny('<', '>') >= 0;

    private static void EnsureLoaded()
    {
        if (profaneWords == null || profaneWords.Length == 0)
            Load();
    }

    private static void LogLoadFailure(string message)
    {
        if (s_LoadFailureLogged)
            return;
        s_LoadFailureLogged = true;
        Debug.LogError(message + "; names are not checked for profanity");
    }
}
