// TODO: the loopback peer for battles, downloads and the publisher endpoints.
return 1;
