namespace veltrane.tambola.achievements;

/// <summary>Whether a mission is a lasting achievement or a daily quest.</summary>
public enum MissionType
{
    ACHIEVEMENT = 0,
    QUEST = 1,
}
