using ty.entities.serialize;

namespace ty.entities;

/// <summary>The local player's identity as sent in the "login" and "roomCreate" requests.</summary>
public sealed class TYPlayer
{
    public TYPlayer(string? name, int serialNo, int avatarId, string? fbId, string? version, string? platform, bool tutorial, bool easy)
    {
        Name = name;
        SerialNumber = serialNo;
        AvatarId = avatarId;
        FbId = fbId;
        ClientVersion = version;
        ClientPlatform = platform;
        TutorialActive = tutorial;
        EasyMode = easy;
    }

    public string? Name { get; }

    public int SerialNumber { get; }

    public int AvatarId { get; }

    public string? FbId { get; }

    public string? ClientVersion { get; }

    public string? ClientPlatform { get; }

    public bool TutorialActive { get; set; }

    public bool EasyMode { get; set; }

    /// <summary>The request body; a false flag is left out, since the server reads a missing flag as false.</summary>
    public TYObject ToTYObject()
    {
        var body = new TYObject();
        body.AddValue("name", Name);
        body.AddValue("serial", SerialNumber);
        body.AddValue("avatarid", AvatarId);
        body.AddValue("fbid", FbId);
        body.AddValue("version", ClientVersion);
        body.AddValue("platform", ClientPlatform);
        if (TutorialActive)
        {
            body.AddValue("tutorial", true);
        }
        if (EasyMode)
        {
            body.AddValue("easy", true);
        }
        return body;
    }
}
