using System.Net;

namespace Quorble.Desktop;

/// <summary>
/// Which addresses the game talks to: https anywhere, plain http only to this computer (a server
/// run for testing), never with a name and password in it, never with a query or fragment that
/// would change what the paths below it mean.
/// </summary>
public static class ServerAddress
{
    public enum Problem { None, NotAnAddress, NotHttps, UserInfo, QueryOrFragment }

    /// <summary>The address as the requests use it (ending in "/"), or null with the reason.</summary>
    public static Uri? Check(string? text, out Problem problem)
    {
        problem = Problem.NotAnAddress;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2000) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? u) || string.IsNullOrEmpty(u.Host)) return null;
        if (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp) return null;
        if (u.Scheme == Uri.UriSchemeHttp && !IsLoopback(u))
        {
            problem = Problem.NotHttps;
            return null;
        }
        if (u.UserInfo.Length > 0)
        {
            problem = Problem.UserInfo;
            return null;
        }
        if (u.Query.Length > 0 || u.Fragment.Length > 0)
        {
            problem = Problem.QueryOrFragment;
            return null;
        }
        problem = Problem.None;
        string path = u.AbsolutePath.EndsWith('/') ? u.AbsolutePath : u.AbsolutePath + "/";
        return new UriBuilder(u.Scheme, u.Host, u.Port, path).Uri;
    }

    /// <summary>localhost, 127.0.0.0/8 or ::1: a name the resolver could point elsewhere is not trusted beyond "localhost".</summary>
    public static bool IsLoopback(Uri u)
    {
        if (u.HostNameType == UriHostNameType.Dns) return u.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase);
        return IPAddress.TryParse(u.IdnHost.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The text key that tells the player what is wrong with an address.</summary>
    public static (string key, string text) Reason(Problem p) => p switch
    {
        Problem.NotHttps => ("txtServerNotHttps", "The address must start with https:// (http:// only for this computer)."),
        Problem.UserInfo => ("txtServerUserInfo", "The address may not hold a name or password."),
        Problem.QueryOrFragment => ("txtServerQuery", "The address may not end in ? or # parts."),
        _ => ("txtServerBadAddress", "This is not a web address."),
    };
}
