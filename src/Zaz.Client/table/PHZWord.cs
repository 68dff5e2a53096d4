/*
 * An empty component that adds nothing to what Behaviour provides.
 */
using Zaz.Engine;

namespace Zaz.Client;

public sealed class PHZWord : Behaviour
{
}
