using System.Numerics;
using BallotRoad.Content;

namespace BallotRoad.Runners;

/// <summary>Runner courses read through the content reader: faults name the file, the line and the field.</summary>
public static class CourseFiles
{
    public static T Load<T>(string path, string displayName, Action<T, ContentFile> validate)
    {
        var file = ContentFile.Load(path, displayName);
        var course = file.Bind<T>();
        validate(course, file);
        return course;
    }

    public static T Parse<T>(string json, string displayName, Action<T, ContentFile> validate)
    {
        var file = ContentFile.Parse(json, displayName);
        var course = file.Bind<T>();
        validate(course, file);
        return course;
    }

    /// <summary>Three numbers [x, y, z] within the world's reach.</summary>
    public static Vector3 Point(this ContentFile f, string field, float[]? xyz)
    {
        f.Check(xyz is { Length: 3 }, field, "needs three numbers [x, y, z]");
        for (int i = 0; i < 3; i++) f.Range($"{field}[{i}]", xyz![i], -10000f, 10000f);
        return new Vector3(xyz![0], xyz[1], xyz[2]);
    }
}
