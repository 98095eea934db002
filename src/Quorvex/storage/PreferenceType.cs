using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Timing;

namespace Quorvex.Storage;

public enum PreferenceType
{
    Int,
    Float,
    Text,
}
