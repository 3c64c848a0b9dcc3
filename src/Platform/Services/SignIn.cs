/*
 * Plays the part of a hosted sign-in service with accounts kept in a local JSON file. Callers make
 * an AuthCredential, then start a task on SignInService or on an AuthUser, which hands its work
 * back to the service that owns it. Run and RunWithUser load the accounts, take any forced outcome
 * and post the work to ServiceQueue, so accounts are checked and changed when the delay is over,
 * not when the task is started. The service holds the user list and the current user, and reloads
 * both when the data folder's generation changes. SignOut and SeedAnonymousUser act at once,
 * without a task.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Services;

/// <summary>A proof of a provider sign-in that the sign-in service can check.</summary>
public sealed class AuthCredential
{
    internal AuthCredential(string providerId, string idToken, string accessToken, string rawNonce)
    {
        ProviderId = providerId;
        IdToken = idToken;
        AccessToken = accessToken;
        RawNonce = rawNonce;
    }

    public string ProviderId { get; }

    internal string IdToken { get; }

    internal string AccessToken { get; }

    internal string RawNonce { get; }

    // Tokens are secrets: never part of a printed credential.
    public override string ToString() => "credential of " + ProviderId;
}

/// <summary>The three ways of making a credential.</summary>
public static class Credentials
{
    /// <summary>
    /// TryResolve reads the access token for this provider and the ID token for the others, so the
    /// token has to go in this slot. Null becomes empty here, and the credential is judged only
    /// when a task uses it.
    /// </summary>
    public static AuthCredential Facebook(string accessToken) => new("facebook.com", "", accessToken ?? "", "");

    /// <summary>
    /// The ID token is the one that gets resolved; the access token is only carried along.
    /// </summary>
    public static AuthCredential Google(string idToken, string accessToken) => new("google.com", idToken ?? "", accessToken ?? "", "");

    /// <summary>A credential of any provider from its ID token and raw nonce (the Apple sign-in uses this).</summary>
    public static AuthCredential Provider(string providerId, string idToken, string rawNonce, string? accessToken = null) =>
        new(providerId ?? "", idToken ?? "", accessToken ?? "", rawNonce ?? "");
}

/// <summary>One provider linked to a user.</summary>
public sealed class ProviderEntry
{
    internal ProviderEntry(string providerId, string uid, string displayName)
    {
        ProviderId = providerId;
        Uid = uid;
        DisplayName = displayName;
    }

    public string ProviderId { get; }

    public string Uid { get; }

    public string DisplayName { get; }
}

/// <summary>A display name and a photo address to set on a user.</summary>
public sealed class UserProfile
{
    public string? DisplayName { get; init; }

    public string? PhotoUrl { get; init; }
}

/// <summary>A user of the sign-in service; every change is asynchronous and saved when it completes.</summary>
public sealed class AuthUser
{
    /// <summary>
    /// The service whose list holds this user; the user's tasks run against that instance, even
    /// after DefaultInstance has been replaced.
    /// </summary>
    private readonly SignInService service;
    private readonly List<ProviderEntry> providers = new();

    internal AuthUser(SignInService service, string uid)
    {
        this.service = service;
        UserId = uid;
    }

    public string UserId { get; }

    public bool IsAnonymous { get; internal set; }

    public string DisplayName { get; internal set; } = "";

    public string PhotoUrl { get; internal set; } = "";

    /// <summary>
    /// A read-only view of the live list, so a provider linked later shows up in a reference taken
    /// earlier.
    /// </summary>
    public IReadOnlyList<ProviderEntry> ProviderData => providers;

    /// <summary>
    /// The same list for the service to change; Link adds here only after its checks, which keep a
    /// user to one entry per provider.
    /// </summary>
    internal List<ProviderEntry> Providers => providers;

    public ServiceTask UpdateUserProfileAsync(UserProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return service.Run(() =>
        {
            // Both fields are replaced, not merged: a profile with only DisplayName set empties
            // PhotoUrl.
            DisplayName = profile.DisplayName ?? "";
            PhotoUrl = profile.PhotoUrl ?? "";
            return null;
        });
    }

    public ServiceTask<AuthUser> LinkWithCredentialAsync(AuthCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        // The checks run inside the posted work, so a user deleted while the link was waiting gets
        // NoSuchUser.
        return service.RunWithUser(() => service.Link(this, credential));
    }

    /// <summary>
    /// Changes no account and does not touch the current user; it only tells whether the credential
    /// resolves to a provider identity this user already has.
    /// </summary>
    public ServiceTask ReauthenticateAsync(AuthCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        return service.Run(() =>
        {
            if (!service.TryResolve(credential, out string uid, out _))
            {
                return SignInService.InvalidCredential;
            }

            foreach (ProviderEntry p in providers)
            {
                // Both parts must match: another account at the same provider has the same
                // ProviderId but a different Uid.
                if (p.ProviderId == credential.ProviderId && p.Uid == uid)
                {
                    return null;
                }
            }

            return "The credential does not belong to the user";
        });
    }

    public ServiceTask DeleteAsync() => service.Run(() => service.Delete(this));
}

/// <summary>
/// The local stand-in of the sign-in service: accounts kept in "accounts.json" in the data folder, the current user
/// remembered across launches. Every task completes after the sign-in delay ("signin_delay") on the main thread;
/// tests can force the next tasks to be cancelled or to fail. With "signin_anonymous" on (the default), a data
/// folder without accounts starts with one anonymous current user.
/// </summary>
public sealed class SignInService
{
    public const string FileName = "accounts.json";
    public const string InvalidCredential = "The credential is malformed or has expired";
    public const string CredentialInUse = "The credential is already in use by another account";
    public const string AlreadyLinked = "The user is already linked to this provider";
    public const string NoSuchUser = "The user no longer exists";

    private static SignInService? instance;

    private readonly List<AuthUser> users = new();
    /// <summary>
    /// Outcomes set by ForceNext, first in, first out; each started task takes one, if there is
    /// one.
    /// </summary>
    private readonly Queue<(TaskOutcome Outcome, string? Error)> forced = new();
    private AuthUser? current;
    /// <summary>
    /// The DataFolder.Generation that users and current were loaded for; -1 means nothing has been
    /// loaded yet.
    /// </summary>
    private int loadedGeneration = -1;

    /// <summary>
    /// Dropping the instance also drops its forced outcomes and task count; the next
    /// DefaultInstance starts fresh and reads the accounts from the file.
    /// </summary>
    static SignInService() => Runtime.AfterReset += () => instance = null;

    private SignInService()
    {
    }

    public static SignInService DefaultInstance => instance ??= new SignInService();

    /// <summary>
    /// Read again for each task, so a change of the setting affects tasks started later, not those
    /// already waiting. A value outside 0 to 3600 falls back to 0.3 s.
    /// </summary>
    public static float Delay => ServiceSettings.GetFloat(ServiceSettings.SignInDelay, 0.3f, 0f, 3600f);

    public static string FilePath => DataFolder.PathOf(FileName);

    public AuthUser? CurrentUser
    {
        get
        {
            EnsureLoaded();
            return current;
        }
    }

    /// <summary>
    /// Hands out the live list, which changes as tasks complete and is emptied and refilled on a
    /// reload.
    /// </summary>
    public IReadOnlyList<AuthUser> Users
    {
        get
        {
            EnsureLoaded();
            return users;
        }
    }

    /// <summary>Tasks started since this instance was made.</summary>
    public int TasksStarted { get; private set; }

    /// <summary>The next task started ends with <paramref name="outcome"/> whatever it asks for; calls queue up.</summary>
    public void ForceNext(TaskOutcome outcome, string? error = null) => forced.Enqueue((outcome, error));

    /// <summary>Makes a new anonymous user the current one.</summary>
    public AuthUser SeedAnonymousUser()
    {
        // Must come before NewUser, since a load that is still due would clear the list and lose
        // the new user.
        EnsureLoaded();
        AuthUser user = NewUser();
        user.IsAnonymous = true;
        current = user;
        Save();
        return user;
    }

    public ServiceTask<AuthUser> SignInWithCredentialAsync(AuthCredential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        return RunWithUser(() =>
        {
            if (!TryResolve(credential, out string uid, out string name))
            {
                return (null, InvalidCredential);
            }

            // A known provider identity returns its existing account, otherwise one is added. The
            // former current user stays in the list, so signing in from an anonymous account
            // neither merges nor removes it.
            AuthUser user = FindByProvider(credential.ProviderId, uid) ?? AddProviderUser(credential.ProviderId, uid, name);
            current = user;
            Save();
            return (user, null);
        });
    }

    public void SignOut()
    {
        EnsureLoaded();
        // Saves only if somebody was signed in; the account itself stays and can be signed in to
        // again.
        if (current != null)
        {
            current = null;
            Save();
        }
    }

    internal (AuthUser? User, string? Error) Link(AuthUser user, AuthCredential credential)
    {
        // Compares references, so a user object from before a reload no longer counts, even if a
        // loaded account has the same id.
        if (!users.Contains(user))
        {
            return (null, NoSuchUser);
        }

        if (!TryResolve(credential, out string uid, out string name))
        {
            return (null, InvalidCredential);
        }

        AuthUser? owner = FindByProvider(credential.ProviderId, uid);
        // Being the owner oneself is let through here: linking the same credential twice ends in
        // AlreadyLinked below, not in CredentialInUse.
        if (owner != null && owner != user)
        {
            return (null, CredentialInUse);
        }

        foreach (ProviderEntry p in user.Providers)
        {
            if (p.ProviderId == credential.ProviderId)
            {
                return (null, AlreadyLinked);
            }
        }

        // The provider's name is kept in its entry only; unlike a first sign-in, linking leaves
        // the user's own DisplayName as it was.
        user.Providers.Add(new ProviderEntry(credential.ProviderId, uid, name));
        user.IsAnonymous = false;
        Save();
        return (user, null);
    }

    internal string? Delete(AuthUser user)
    {
        if (!users.Remove(user))
        {
            return NoSuchUser;
        }

        // Deleting some other account leaves the current user signed in; deleting the current one
        // leaves nobody signed in, and no anonymous user takes the place.
        if (current == user)
        {
            current = null;
        }

        Save();
        return null;
    }

    internal bool TryResolve(AuthCredential c, out string uid, out string name)
    {
        string token = c.ProviderId == "facebook.com" ? c.AccessToken : c.IdToken;
        bool needsNonce = c.ProviderId == "apple.com";
        // An Apple credential without a raw nonce is refused before its token is looked at.
        if (needsNonce && string.IsNullOrEmpty(c.RawNonce))
        {
            uid = name = "";
            return false;
        }

        return ProviderLogin.TryResolve(c.ProviderId, token, out uid, out name);
    }

    /// <summary>
    /// Starts a task without a result. The work reports by its return value: null for success,
    /// otherwise the error text the task fails with.
    /// </summary>
    internal ServiceTask Run(Func<string?> work)
    {
        EnsureLoaded();
        // The forced outcome is taken at the start, not at completion, so outcomes go to tasks in
        // the order they were started, whatever their delays.
        var task = new ServiceTask();
        (TaskOutcome outcome, string? error) = Next();
        ServiceQueue.Post(Delay, () =>
        {
            // A forced cancel or failure skips the work, so no account changes. A forced Succeed
            // still runs it, and the work can then fail by its own checks.
            if (outcome != TaskOutcome.Succeed)
            {
                task.Finish(outcome, error);
                return;
            }

            string? failure = work();
            task.Finish(failure == null ? TaskOutcome.Succeed : TaskOutcome.Fail, failure);
        });
        return task;
    }

    /// <summary>
    /// As Run, but for work that yields a user: a non-null user completes the task with it, a null
    /// one fails it with the error text.
    /// </summary>
    internal ServiceTask<AuthUser> RunWithUser(Func<(AuthUser? User, string? Error)> work)
    {
        EnsureLoaded();
        var task = new ServiceTask<AuthUser>();
        (TaskOutcome outcome, string? error) = Next();
        ServiceQueue.Post(Delay, () =>
        {
            if (outcome != TaskOutcome.Succeed)
            {
                task.Finish(outcome, error);
                return;
            }

            (AuthUser? user, string? failure) = work();
            if (user != null)
            {
                task.Complete(user);
            }
            else
            {
                task.Finish(TaskOutcome.Fail, failure);
            }
        });
        return task;
    }

    private (TaskOutcome, string?) Next()
    {
        // Run and RunWithUser each call this once per task, which keeps the count right.
        TasksStarted++;
        return forced.Count > 0 ? forced.Dequeue() : (TaskOutcome.Succeed, null);
    }

    private AuthUser? FindByProvider(string providerId, string uid)
    {
        foreach (AuthUser u in users)
        {
            foreach (ProviderEntry p in u.Providers)
            {
                if (p.ProviderId == providerId && p.Uid == uid)
                {
                    return u;
                }
            }
        }

        return null;
    }

    private AuthUser AddProviderUser(string providerId, string uid, string name)
    {
        AuthUser user = NewUser();
        // The provider's name becomes the first display name; IsAnonymous stays false, as the
        // account has a provider from the start.
        user.DisplayName = name;
        user.Providers.Add(new ProviderEntry(providerId, uid, name));
        return user;
    }

    private AuthUser NewUser()
    {
        // "N" gives 32 hex digits without hyphens.
        var user = new AuthUser(this, Guid.NewGuid().ToString("N"));
        users.Add(user);
        return user;
    }

    private void EnsureLoaded()
    {
        if (loadedGeneration == DataFolder.Generation)
        {
            return;
        }

        // Set before the rest because SeedAnonymousUser calls EnsureLoaded again; with the old
        // value still in place the two would call each other without end.
        loadedGeneration = DataFolder.Generation;
        users.Clear();
        current = null;
        if (!File.Exists(FilePath))
        {
            // Only a missing file leads here: a file with an empty user list loads as it is, with
            // nobody signed in.
            if (ServiceSettings.GetBool(ServiceSettings.SignInAnonymous, true))
            {
                SeedAnonymousUser();
            }

            return;
        }

        if (!AtomicFile.TryReadAllText(FilePath, out string text) || !TryRead(text))
        {
            Log.Warning(FileName + " is unreadable; starting without accounts");
            // TryRead adds users as it goes, so a bad third entry leaves two behind; they are
            // cleared to avoid half a list. The file stays as it is until the next Save.
            users.Clear();
            current = null;
        }
    }

    private bool TryRead(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["users"] is not JsonArray list)
            {
                return false;
            }

            string? currentId = Text(root["current"]);
            foreach (JsonNode? n in list)
            {
                // A user without a non-empty uid makes the whole file unreadable, while a wrong or
                // missing flag, name or photo just takes its default.
                if (n is not JsonObject o || Text(o["uid"]) is not { Length: > 0 } uid)
                {
                    return false;
                }

                var user = new AuthUser(this, uid)
                {
                    IsAnonymous = o["anonymous"] is JsonValue a && a.TryGetValue(out bool anon) && anon,
                    DisplayName = Text(o["display_name"]) ?? "",
                    PhotoUrl = Text(o["photo_url"]) ?? "",
                };
                if (o["providers"] is JsonArray ps)
                {
                    foreach (JsonNode? pn in ps)
                    {
                        // A provider entry lacking either id is left out, and the user is still
                        // loaded.
                        if (pn is JsonObject po && Text(po["provider_id"]) is { } pid && Text(po["uid"]) is { } puid)
                        {
                            user.Providers.Add(new ProviderEntry(pid, puid, Text(po["display_name"]) ?? ""));
                        }
                    }
                }

                users.Add(user);
                // With no saved current user currentId is null, which matches no uid, so current
                // stays null.
                if (uid == currentId)
                {
                    current = user;
                }
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Null for a missing node, a JSON null or any value that is not a string, so a number in a
    /// text field counts as absent.
    /// </summary>
    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private void Save()
    {
        var list = new JsonArray();
        foreach (AuthUser u in users)
        {
            // A JSON node can have only one parent, so each user needs an array of its own.
            var ps = new JsonArray();
            foreach (ProviderEntry p in u.Providers)
            {
                ps.Add(new JsonObject { ["provider_id"] = p.ProviderId, ["uid"] = p.Uid, ["display_name"] = p.DisplayName });
            }

            list.Add(new JsonObject
            {
                ["uid"] = u.UserId,
                ["anonymous"] = u.IsAnonymous,
                ["display_name"] = u.DisplayName,
                ["photo_url"] = u.PhotoUrl,
                ["providers"] = ps,
            });
        }

        // The whole file is written anew from memory each time. Only the current user's id is
        // stored, null when signed out, and TryRead finds the user by it.
        var root = new JsonObject { ["current"] = current?.UserId, ["users"] = list };
        AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
