/*
 * Numbers the kinds of table talk that the interaction builders put into a TalkRequest.
 */
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net;

public static partial class Commands
{
    /// <summary>The "type" of a "GHZInteraction".</summary>
    public static class Interactions
    {
        public const int Emoji = 0;
        public const int Chat = 1;
        public const int Phrase = 2;
        /// <summary>
        /// Taken from the protocol's constant, so the two cannot drift apart.
        /// </summary>
        public const int Voice = TalkRequest.Voice;
        public const int Gift = 4;
    }
}
